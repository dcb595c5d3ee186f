namespace Keyfall.Platform.Raylib;

/// <summary>
/// Keeps the click that gives the window its focus back from becoming a touch: a press seen while the window
/// is unfocused, or within the first frames after it regains focus (the window manager may deliver the press
/// before or after the focus event), is ignored until the button is released.
/// </summary>
internal sealed class FocusClickFilter
{
    private const int GraceFrames = 2;
    private int grace = GraceFrames;
    private bool swallowing;

    /// <summary>Whether the button counts as held for touches this frame.</summary>
    public bool Filter(bool focused, bool buttonDown)
    {
        if (!focused)
        {
            grace = GraceFrames;
            swallowing |= buttonDown;
            return false;
        }
        if (grace > 0)
        {
            grace--;
            swallowing |= buttonDown;
        }
        if (swallowing)
        {
            if (!buttonDown) swallowing = false;
            return false;
        }
        return buttonDown;
    }
}
