using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Rewards;
using Keyfall.Tools;
using Keyfall.UI;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Home;

/// <summary>
/// Imports the audio files dropped on the window, one at a time, on a worker thread: the panel shows the file, the
/// stage and a progress bar; the finished song joins "My songs" on the main thread, or the panel shows why not.
/// </summary>
public sealed class ImportPanel : Component
{
    public const float RESULT_SECONDS = 4f;
    public const float BAR_HEIGHT = 40f;

    public HomeController? home;
    public GameObject panel = null!;
    public Text tvImportTitle = null!;
    public Text tvImportStage = null!;
    public RectTransform importBarFill = null!;
    public float barWidth;

    private readonly Queue<string> waiting = new();
    private Task? running;
    private ImportedSong? imported;
    private Exception? failure;
    private string runningName = "";
    private volatile string stage = "copying";
    private double share;
    private double hideAt = -1;

    /// <summary>Whether an import is under way or waiting.</summary>
    public bool IsBusy => running != null || waiting.Count > 0;

    protected override void Update()
    {
        foreach (var path in runtime.Input.DroppedFiles) waiting.Enqueue(path);
        if (running == null && waiting.Count > 0) Start(waiting.Dequeue());
        if (running != null)
        {
            if (running.IsCompleted) Finish();
            else ShowStage(stage, Volatile.Read(ref share));
        }
        else if (hideAt >= 0 && runtime.Clock.RealtimeSinceStartup >= hideAt)
        {
            hideAt = -1;
            panel.SetActive(false);
        }
    }

    private void Start(string path)
    {
        runningName = System.IO.Path.GetFileName(path);
        var folder = PersistentFolder.Path;
        stage = "copying";
        Volatile.Write(ref share, 0);
        tvImportTitle.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get("import_title"), runningName);
        panel.SetActive(true);
        hideAt = -1;
        imported = null;
        failure = null;
        running = Task.Run(() =>
        {
            try
            {
                imported = new SongImporter(folder).Import(path, progress: (s, f) =>
                {
                    stage = s;
                    Volatile.Write(ref share, f);
                });
            }
            catch (Exception ex)
            {
                // Handed to the main thread, which shows it; the worker has nothing else to do with it.
                failure = ex;
            }
        });
    }

    private void Finish()
    {
        running = null;
        hideAt = runtime.Clock.RealtimeSinceStartup + RESULT_SECONDS;
        if (imported is { } song)
        {
            AppDataPresenter.AddImported(song);
            Log.Info($"My songs: imported {runningName} as {song.Id} ({song.Bpm} bpm, {song.Tiles} tiles)");
            tvImportTitle.text = song.Title;
            ShowStage("done", 1);
            if (home != null)
            {
                home.RefreshMySongs();
                home.tabMySongs.isOn = true;
                var index = Array.FindIndex(HomeScreen.TabBar, t => t.tab == HomeUItState.Tab.MY_SONGS);
                home.tabScrollRect.horizontalNormalizedPosition = index / (float)(HomeScreen.TabBar.Length - 1);
            }
            return;
        }
        var error = failure;
        Log.Warn($"My songs: {error?.Message}");
        tvImportTitle.text = Localization.Get("import_failed");
        tvImportStage.text = error is SongImportException ? error.Message : $"{runningName}: {error?.Message}";
        SetBar(0);
    }

    private void ShowStage(string name, double fraction)
    {
        tvImportStage.text = Localization.Get("import_" + name);
        SetBar(fraction);
    }

    // Placed again from the track's left edge, so the bar grows to the right.
    private void SetBar(double fraction) =>
        Place(importBarFill.gameObject, new RectF(0, 0, barWidth * (float)Math.Clamp(fraction, 0, 1), BAR_HEIGHT));

    /// <summary>The panel, hidden until a file is dropped, near the foot of the screen.</summary>
    public static ImportPanel Build(GameObject screen, HomeController home)
    {
        const float width = Canvas.ReferenceWidth - 120;
        // The controller stays active while its panel comes and goes.
        var layer = Node("importLayer", screen, new RectF(0, 0, 0, 0));
        var box = Box("importPanel", layer, new RectF(60, Canvas.ReferenceHeight - 420, width, 300), Palette.Panel);
        box.raycastTarget = true;
        var title = Label("tvImportTitle", box.gameObject, new RectF(40, 30, width - 80, 70), "", 46, FontFace.Bold, Color.white);
        title.horizontalOverflow = HorizontalWrapMode.Ellipsis;
        var stageText = Label("tvImportStage", box.gameObject, new RectF(40, 110, width - 80, 80), "", 36, FontFace.Regular, Palette.Soft);
        stageText.horizontalOverflow = HorizontalWrapMode.Wrap;
        var track = Box("importBar", box.gameObject, new RectF(40, 210, width - 80, 40), Color.FromBytes(255, 255, 255, 40));
        var fill = Box("importBarFill", track.gameObject, new RectF(0, 0, 0, 40), Palette.Accent);
        box.gameObject.SetActive(false);
        return layer.AddComponent(new ImportPanel
        {
            home = home,
            panel = box.gameObject,
            tvImportTitle = title,
            tvImportStage = stageText,
            importBarFill = RectTransform.Of(fill.gameObject),
            barWidth = width - 80,
        });
    }
}
