using Keyfall.Services;

namespace Keyfall.UI;

/// <summary>
/// Keeps the board's horizontal extent on any screen shape: the screens are laid out at 9:16, and a narrower
/// screen shows more height instead of cutting the lanes.
/// </summary>
public sealed class UIOrthoCamera : Component
{
    public static float orthoRatio = 1f;

    public Camera? mCam;
    public float defaultRatio = 0.5625f;

    protected override void Start()
    {
        orthoRatio = defaultRatio / ((float)Screen.width / Screen.height);
        // The platform's camera is always orthographic.
        var cam = mCam ?? GetComponent<Camera>();
        if (cam != null) cam.orthographicSize *= orthoRatio;
    }

    internal static void Reset() => orthoRatio = 1f;
}
