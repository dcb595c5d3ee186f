using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Rendering;

internal static class CameraStage
{
    /// <summary>A runtime whose camera shows world units one-to-one with canvas points, centred on (540, 960), drawing
    /// into a recording back-end.</summary>
    public static (HeadlessHost host, Camera camera, RecordingGraphics graphics) Open()
    {
        var host = new HeadlessHost();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographicSize = 960;
        camera.transform.localPosition = new Vector3(540, 960, -10);
        var graphics = new RecordingGraphics();
        SceneRenderer.Get(host.Runtime).Use(graphics);
        return (host, camera, graphics);
    }
}
