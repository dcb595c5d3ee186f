/*
 * Checks how scenes are swapped: a load is only requested by the call and carried out by the next
 * step, objects marked to survive keep living, and an unregistered name is refused at once. Scenes
 * are registered as a name with a builder that creates their objects, and a marker component
 * records whether it was destroyed.
 */
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Scenes;

public class SceneManagerTests
{
    private sealed class Marker : Component
    {
        public bool destroyedCalled;
        protected internal override void OnDestroy() => destroyedCalled = true;
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_but_keeps_survivors()
    {
        var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        // Set by the builder, so it stays null until the step that carries out the first load.
        Marker? inHome = null;
        scenes.Register("Home", _ => inHome = new GameObject("home-screen").AddComponent<Marker>());
        scenes.Register("GamePlay", _ => new GameObject("board"));

        scenes.LoadScene("Home");
        host.Step();
        var survivor = new GameObject("music").AddComponent<Marker>();
        scenes.DontDestroyOnLoad(survivor.gameObject);
        // Created after its parent was moved to the survivors, so it has to take the parent's
        // scene and not the active one.
        var child = new GameObject("child", survivor.gameObject);

        scenes.LoadScene("GamePlay");
        Assert.Equal("Home", scenes.activeScene.name); // the swap waits for the end of the frame
        host.Step();

        Assert.Equal("GamePlay", scenes.activeScene.name);
        Assert.True(inHome!.destroyedCalled);
        Assert.False(survivor.destroyedCalled);
        Assert.Same(scenes.survivors, child.scene);
        Assert.NotNull(scenes.activeScene.Find("board"));
        Assert.Null(scenes.activeScene.Find("home-screen"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_a_clear_error()
    {
        var host = new HeadlessHost();
        // The error comes from the call itself; no step is needed to see it.
        var ex = Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", ex.Message);
    }
}
