/*
 * Builds the command line around GameLauncher.Run; the invocation's result becomes the process
 * exit code.
 */
using Keyfall.Desktop;

return DesktopCommandLine.Build(GameLauncher.Run).Parse(args).Invoke();
