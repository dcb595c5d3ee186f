using System.Buffers.Binary;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Storage;
using Keyfall.Results;
using Keyfall.Services;
using Keyfall.Tests.Gameplay.Flow;
using Keyfall.Tests.Services;

namespace Keyfall.Tests.Results;

/// <summary>
/// The real play screen with a small theme catalogue of the test's own and picture files for it, ready at its song
/// panel: two free defaults with every picture, priced themes with and without tile pictures, one with no picture
/// at all, and three background themes.
/// </summary>
internal sealed class ThemeShopWorld : IDisposable
{
    public const string Table = """
        id,bg_id,name,type,price,longnote_fill_color
        ShortNote-1,,Midnight,note,0,#3FE0FF
        ShortNote-2,,Rose Quartz,note,200,#FF4FA3
        ShortNote-3,,Golden Hour,note,300,#FFC845
        ShortNote-4,,Lost Art,note,400,#5CF2B0
        BG-1,BG-1-Preview,Night Sky,background,0,
        BG-2,BG-2-Preview,Northern Lights,background,250,
        BG-3,BG-3-Preview,Rose Dusk,background,350,

        """;

    // ShortNote-2 ships only its tap tile and ShortNote-4 nothing, so they show what a theme without pictures does.
    private static readonly string[] Pictures =
    [
        "ThemeResouces/ShortNote-1", "ThemeResouces/ShortNote-1-Long", "ThemeResouces/ShortNote-1-Cap",
        "ThemeResouces/ShortNote-2",
        "ThemeResouces/ShortNote-3", "ThemeResouces/ShortNote-3-Long", "ThemeResouces/ShortNote-3-Cap",
        "ThemeResouces/BG-1", "ThemeResouces/BG-1-Preview", "ThemeResouces/BG-2", "ThemeResouces/BG-2-Preview",
        "ThemeResouces/BG-3", "ThemeResouces/BG-3-Preview",
        "Backgrounds/Stage-0", "Backgrounds/Stage-1", "Backgrounds/Stage-2",
        "V2/Note/ShortNote", "V2/Note/LongNote", "V2/Note/LongNote-Fill", "V2/Note/LongNote-Head", "V2/Note/Blink",
    ];

    public ThemeShopWorld(int coins = 0, string? appliedNote = null, string? appliedBackground = null, ScriptedAdsSdk? ads = null, bool open = true)
    {
        Flow = new FlowWorld();
        Keyfall.Rewards.Localization.SetLocalized("en", load: true);
        foreach (var picture in Pictures) WritePicture(Path.Combine(Flow.ResourceRoot, "Images", picture + ".png"));
        var data = Directory.CreateDirectory(Path.Combine(Flow.ResourceRoot, "Data")).FullName;
        File.WriteAllText(Path.Combine(data, "ThemeData.csv"), Table.Replace("\r", ""));
        if (appliedNote != null) AppDataPresenter.noteThemeId = appliedNote;
        if (appliedBackground != null) AppDataPresenter.backgroundThemeId = appliedBackground;
        Flow.Services.Pump(AppDataPresenter.InitThemeData());
        SetCoins(coins);
        if (ads != null)
        {
            AdMob.Reset(ads);
            AdMob.Init();
            Flow.Pump(() => ads.rewardedLoads > 0, 600);
        }
        Song = Flow.AddSong("themes", [(1000, 0), (1500, 400), (2200, 0)]);
        if (open) Open();
    }

    public FlowWorld Flow { get; }
    public Song Song { get; }
    public Platform.Hosting.HeadlessHost Host => Flow.Host;
    public GamePlayManager Manager => Flow.Manager;
    public ThemeShopController Shop => Manager.themeShopController!;
    public NotePool Pool => NotePool.INSTANCE!;

    /// <summary>Opens (or opens again) the play screen and waits for its song panel.</summary>
    public void Open()
    {
        Flow.OpenReady(Song);
        Flow.Pump(() => !Manager.loading!.gameObject.activeSelf, 120);
    }

    public static void SetCoins(int coins)
    {
        PlayerPrefs.SetInt(Constant.PrefKey.TOTAL_DIAMONDS, coins);
        AppDataPresenter.totalCoins.Value = coins;
    }

    /// <summary>Taps the element and lets the tap and a selection's 0.1 s animation land.</summary>
    public void Click(string name)
    {
        Host.Click(name);
        Host.Step(10);
    }

    public ThemeItem Row(string themeId) => Host.Find("theme:" + themeId)!.GetComponent<ThemeItem>()!;

    public T Component<T>(string name) where T : Platform.Scenes.Component => Host.Find(name)!.GetComponent<T>()!;

    /// <summary>The start of a PNG (signature and size): all the headless graphics read of a picture.</summary>
    private static void WritePicture(string path)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 64);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), 96);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose() => Flow.Dispose();
}
