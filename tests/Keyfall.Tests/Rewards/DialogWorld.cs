using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;
using Keyfall.Rewards;
using Keyfall.Services;
using Keyfall.Tests.Services;

namespace Keyfall.Tests.Rewards;

/// <summary>
/// A screen that holds nothing but the shared dialogs, built by the same call every screen makes, in a headless
/// host at 1/60 s with the English texts and the analytics log on.
/// </summary>
internal sealed class DialogWorld : IDisposable
{
    public const string SceneName = "DialogsOnly";

    /// <param name="screen">Builds more of the screen on its canvas, under the dialogs.</param>
    /// <param name="ads">An ad network of the test's own, started in place of the built-in one.</param>
    public DialogWorld(Action<GameObject>? screen = null, ScriptedAdsSdk? ads = null)
    {
        Services = new ServicesWorld();
        Runtime.MakeCurrent();
        ResourceStore.UseGraphics(new NullGraphics());
        Keyfall.Rewards.Localization.SetLocalized("en", load: true);
        Keyfall.Services.Application.UseLauncher(start => Launches.Add(start.ArgumentList[0]));
        Runtime.Scenes.Register(SceneName, _ =>
        {
            var ui = new GameObject("UI");
            ui.AddComponent<Canvas>();
            screen?.Invoke(ui);
            DialogLayer.Build(ui);
        });
        Services.StartServices();
        if (ads != null)
        {
            AdMob.Reset(ads);
            AdMob.Init();
            Services.Pump(() => ads.rewardedLoads > 0, 20);
        }
        Runtime.Scenes.LoadScene(SceneName);
        Host.Step(2);
    }

    public ServicesWorld Services { get; }
    public HeadlessHost Host => Services.Host;
    public GameRuntime Runtime => Services.Runtime;
    public DialogManager Manager => DialogManager.Instance!;

    /// <summary>Links the game asked the system to open.</summary>
    public List<string> Launches { get; } = new();

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    /// <summary>The element of that name or path (visible first), as the host finds it; a missing one fails the test.</summary>
    public GameObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException($"No '{path}' on screen.");

    public bool IsVisible(string path) => Host.IsVisible(path);

    /// <summary>Taps the element, as a player's finger would, and lets the tap land.</summary>
    public void Click(string path) => Host.Click(path);

    public void Dispose()
    {
        Services.Dispose();
    }
}
