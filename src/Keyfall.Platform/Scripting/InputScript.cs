using System.Globalization;
using System.Numerics;
using System.Text;
using Keyfall.Platform.Input;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Scripting;

/// <summary>
/// A script of input, one command a line, read whole before anything runs so that a mistake stops the run before
/// its first frame. Blank lines and lines starting with '#' are skipped. Arguments are separated by spaces; a
/// name or text with spaces goes in double quotes (<c>\"</c> and <c>\\</c> inside them). Points are in canvas
/// units of the 1080 × 1920 canvas, x from the left and y down from the top. The commands:
/// <c>wait N</c>, <c>waitfor NAME [MAXFRAMES]</c>, <c>tap X Y</c>, <c>down X Y</c>, <c>move X Y</c>, <c>up</c>,
/// <c>drag X1 Y1 X2 Y2 FRAMES</c>, <c>wheel DY</c>, <c>click NAME</c>, <c>key NAME</c>, <c>keydown NAME</c>,
/// <c>keyup NAME</c>, <c>type TEXT</c>, <c>shot FILE</c>, <c>dump</c>.
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames <c>waitfor</c> waits when the script gives no bound.</summary>
    public const int DefaultWaitFrames = 600;

    private InputScript(IReadOnlyList<ScriptCommand> commands) => Commands = commands;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Reads a whole script; <paramref name="source"/> names it in errors (a file name).</summary>
    /// <exception cref="ScriptException">A line holds an unknown command or a bad argument; the first such line is named.</exception>
    public static InputScript Parse(string text, string source = "script")
    {
        var commands = new List<ScriptCommand>();
        var reader = new LineReader(source);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            commands.Add(reader.Read(i + 1, line));
        }
        return new InputScript(commands);
    }

    /// <summary>Reads lines in order, keeping which finger and keys are down so that an unmatched up is caught early.</summary>
    private sealed class LineReader(string source)
    {
        private readonly HashSet<Key> held = new();
        private bool fingerDown;
        private int line;
        private string verb = string.Empty;
        private List<string> args = new();

        public ScriptCommand Read(int lineNumber, string text)
        {
            line = lineNumber;
            var tokens = Tokenize(text);
            verb = tokens[0];
            args = tokens.GetRange(1, tokens.Count - 1);
            switch (verb)
            {
                case "wait":
                    Expect(1, "wait N");
                    return new ScriptCommand.Wait(line, Count(0, "N", min: 0));
                case "waitfor":
                    if (args.Count is < 1 or > 2) throw Error("wants a name and an optional frame bound: waitfor NAME [MAXFRAMES]");
                    return new ScriptCommand.WaitFor(line, Name(0), args.Count == 2 ? Count(1, "MAXFRAMES", min: 1) : DefaultWaitFrames);
                case "tap":
                    Expect(2, "tap X Y");
                    FingerMustBeUp();
                    return new ScriptCommand.Tap(line, Point(0));
                case "down":
                    Expect(2, "down X Y");
                    FingerMustBeUp();
                    fingerDown = true;
                    return new ScriptCommand.Down(line, Point(0));
                case "move":
                    Expect(2, "move X Y");
                    if (!fingerDown) throw Error("moves no finger: put one down first with 'down X Y'");
                    return new ScriptCommand.Move(line, Point(0));
                case "up":
                    Expect(0, "up");
                    if (!fingerDown) throw Error("lifts no finger: none is down");
                    fingerDown = false;
                    return new ScriptCommand.Up(line);
                case "drag":
                    Expect(5, "drag X1 Y1 X2 Y2 FRAMES");
                    FingerMustBeUp();
                    return new ScriptCommand.Drag(line, Point(0), Point(2), Count(4, "FRAMES", min: 1));
                case "wheel":
                    Expect(1, "wheel DY");
                    var notches = Number(0, "DY");
                    if (notches == 0f) throw Error("wants a wheel move other than 0");
                    return new ScriptCommand.Wheel(line, notches);
                case "click":
                    Expect(1, "click NAME");
                    FingerMustBeUp();
                    return new ScriptCommand.Click(line, Name(0));
                case "key":
                case "keydown":
                case "keyup":
                    Expect(1, $"{verb} NAME");
                    return KeyCommand(KeyOf(0));
                case "type":
                    var typed = args.Count == 1 ? args[0] : text[verb.Length..].Trim();
                    if (typed.Length == 0) throw Error("wants the text to type: type TEXT");
                    return new ScriptCommand.Type(line, typed);
                case "drop":
                    Expect(1, "drop FILE");
                    return new ScriptCommand.Drop(line, Path.GetFullPath(Name(0)));
                case "shot":
                    Expect(1, "shot FILE");
                    return new ScriptCommand.Shot(line, Name(0));
                case "dump":
                    Expect(0, "dump");
                    return new ScriptCommand.Dump(line);
                default:
                    throw new ScriptException(source, line,
                        $"unknown command '{verb}' (known: wait, waitfor, tap, down, move, up, drag, wheel, click, key, keydown, keyup, type, shot, dump)");
            }
        }

        private ScriptCommand KeyCommand(Key key)
        {
            switch (verb)
            {
                case "keydown":
                    if (!held.Add(key)) throw Error($"presses {key}, which is already down");
                    return new ScriptCommand.KeyPress(line, key, down: true, up: false);
                case "keyup":
                    if (!held.Remove(key)) throw Error($"releases {key}, which is not down");
                    return new ScriptCommand.KeyPress(line, key, down: false, up: true);
                default:
                    if (held.Contains(key)) throw Error($"presses {key}, which is already down");
                    return new ScriptCommand.KeyPress(line, key, down: true, up: true);
            }
        }

        private void FingerMustBeUp()
        {
            if (fingerDown) throw Error("needs the finger up, but a 'down' is not lifted yet");
        }

        private void Expect(int count, string usage)
        {
            if (args.Count != count) throw Error($"wants {count} argument{(count == 1 ? "" : "s")}, not {args.Count}: {usage}");
        }

        private string Name(int index)
        {
            if (args[index].Length == 0) throw Error("wants a name, not an empty text");
            return args[index];
        }

        private int Count(int index, string what, int min)
        {
            if (!int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min)
                throw Error($"wants {what} as a whole number of at least {min}, not '{args[index]}'");
            return value;
        }

        private float Number(int index, string what)
        {
            if (!float.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                throw Error($"wants {what} as a number, not '{args[index]}'");
            return value;
        }

        /// <summary>Two arguments from <paramref name="index"/> as a point of the canvas, turned into a screen point (y up).</summary>
        private Vector2 Point(int index)
        {
            var x = Number(index, "X");
            var y = Number(index + 1, "Y");
            if (x < 0 || x > Canvas.ReferenceWidth || y < 0 || y > Canvas.ReferenceHeight)
                throw Error($"puts ({args[index]}, {args[index + 1]}) outside the {Canvas.ReferenceWidth} × {Canvas.ReferenceHeight} canvas");
            return Canvas.FromTopDown(new Vector2(x, y));
        }

        private Key KeyOf(int index)
        {
            var key = ScriptKeyNames.Parse(args[index]);
            if (key == Key.None) throw Error($"names no key the game reads: '{args[index]}' (raylib names such as ESCAPE, ENTER, F, LEFT, LEFT_CONTROL)");
            return key;
        }

        private ScriptException Error(string message) => new(source, line, $"'{verb}' {message}");

        private List<string> Tokenize(string text)
        {
            var tokens = new List<string>();
            var i = 0;
            while (i < text.Length)
            {
                if (char.IsWhiteSpace(text[i]))
                {
                    i++;
                    continue;
                }
                var token = new StringBuilder();
                if (text[i] == '"')
                {
                    i++;
                    var closed = false;
                    while (i < text.Length)
                    {
                        var c = text[i++];
                        if (c == '"')
                        {
                            closed = true;
                            break;
                        }
                        if (c == '\\' && i < text.Length && text[i] is '"' or '\\') c = text[i++];
                        token.Append(c);
                    }
                    if (!closed) throw new ScriptException(source, line, "a quoted text is not closed");
                    if (i < text.Length && !char.IsWhiteSpace(text[i])) throw new ScriptException(source, line, "a quoted text runs into the next argument");
                }
                else
                {
                    while (i < text.Length && !char.IsWhiteSpace(text[i])) token.Append(text[i++]);
                }
                tokens.Add(token.ToString());
            }
            return tokens;
        }
    }
}
