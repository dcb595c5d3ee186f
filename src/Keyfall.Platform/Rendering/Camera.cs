using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Rendering;

/// <summary>
/// The orthographic board camera. It looks along z at its transform's world position; the view is
/// <see cref="orthographicSize"/> world units from the centre to the top edge and <see cref="aspect"/> times that
/// to the side edges. Screen points are those of the 1080 × 1920 canvas with the origin bottom-left and y up,
/// as touches report them; viewport points are fractions of the screen (0 = bottom-left, 1 = top-right).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Width of the screen in canvas points.</summary>
    public const float ScreenWidth = 1080f;

    /// <summary>Height of the screen in canvas points.</summary>
    public const float ScreenHeight = 1920f;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Visible width over visible height; the 9:16 canvas by default.</summary>
    public float aspect { get; set; } = ScreenWidth / ScreenHeight;

    /// <summary>What the screen is cleared to before the world is drawn.</summary>
    public Color backgroundColor { get; set; } = Color.black;

    public float pixelWidth => ScreenWidth;
    public float pixelHeight => ScreenHeight;

    /// <summary>The first enabled camera of the current runtime, or null when none is on.</summary>
    public static Camera? main => GameRuntime.HasCurrent ? MainOf(GameRuntime.Current) : null;

    /// <summary>The first enabled camera of a runtime.</summary>
    public static Camera? MainOf(GameRuntime runtime)
    {
        var list = runtime.FindService<CameraRegistry>()?.cameras;
        return list is { Count: > 0 } ? list[0] : null;
    }

    protected internal override void OnEnable() => runtime.GetService(static _ => new CameraRegistry()).cameras.Add(this);

    protected internal override void OnDisable() => runtime.FindService<CameraRegistry>()?.cameras.Remove(this);

    /// <summary>A world point as a screen point; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * ScreenWidth, v.Y * ScreenHeight, v.Z);
    }

    /// <summary>A world point as fractions of the screen; z is the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var eye = transform.position;
        var halfHeight = orthographicSize;
        var halfWidth = orthographicSize * aspect;
        return new Vector3(
            ((world.X - eye.X) / (2f * halfWidth)) + 0.5f,
            ((world.Y - eye.Y) / (2f * halfHeight)) + 0.5f,
            world.Z - eye.Z);
    }

    /// <summary>A screen point as a world point; the screen point's z is the depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z));

    /// <summary>A screen point (depth 0) as a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    /// <summary>Fractions of the screen as a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var eye = transform.position;
        var halfHeight = orthographicSize;
        var halfWidth = orthographicSize * aspect;
        return new Vector3(
            eye.X + ((viewport.X - 0.5f) * 2f * halfWidth),
            eye.Y + ((viewport.Y - 0.5f) * 2f * halfHeight),
            eye.Z + viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * ScreenWidth, viewport.Y * ScreenHeight, viewport.Z);

    /// <summary>Canvas points per world unit, across and up.</summary>
    internal Vector2 PointsPerUnit => new(ScreenWidth / (2f * orthographicSize * aspect), ScreenHeight / (2f * orthographicSize));

    /// <summary>A world point in the drawing back-end's canvas points (origin top-left, y down).</summary>
    internal Vector2 WorldToCanvas(Vector2 world)
    {
        var eye = transform.position;
        var scale = PointsPerUnit;
        return new Vector2(
            (ScreenWidth * 0.5f) + ((world.X - eye.X) * scale.X),
            (ScreenHeight * 0.5f) - ((world.Y - eye.Y) * scale.Y));
    }

    /// <summary>The world area the camera sees.</summary>
    public Bounds viewBounds
    {
        get
        {
            var eye = transform.position;
            return new Bounds(new Vector2(eye.X, eye.Y), new Vector2(2f * orthographicSize * aspect, 2f * orthographicSize));
        }
    }
}

/// <summary>The enabled cameras of one runtime, in the order they were switched on.</summary>
internal sealed class CameraRegistry
{
    public readonly List<Camera> cameras = new(2);
}
