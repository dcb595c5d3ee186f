using System.Globalization;
using System.Text;
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Tweens;
using Keyfall.Tools;

namespace Keyfall.Benchmarks.Home;

/// <summary>
/// The real home screen in a headless host over the shipped strings and song pictures and a generated catalogue
/// of <c>count</c> songs: all vocal, every third one priced, stars and crowns spread, one in ten new, titles and
/// authors made of common words so that a search finds many of them.
/// </summary>
internal sealed class HomeBench : IDisposable
{
    private static readonly string[] Words =
        ["moon", "river", "night", "song", "dance", "light", "heart", "blue", "winter", "gold", "star", "road", "rain", "fire", "sea", "dream"];

    private static readonly string[] Authors =
        ["Traditional", "Ludwig van Beethoven", "Edvard Grieg", "Stephen Foster", "Erik Satie", "Johann Pachelbel", "Georges Bizet", "Franz Schubert"];

    private readonly TempFolder folder = new("keyfall-home-bench-");

    public HomeBench(int count)
    {
        // A fresh process: the folders and store chosen below go to the host made next.
        ProcessState.ResetForTests();
        PersistentFolder.Use(folder.Path);
        PlayerPrefs.Use(new MemoryPreferenceStore());
        ResourceStore.UseRoot(RepositoryRoot.Path("Assets/Resources"));
        ResourceStore.UseGraphics(new NullGraphics());
        Host = new HeadlessHost(1.0 / 60.0);
        Tweening.Configure(useSafeMode: true, autoKill: false, global::Keyfall.Platform.Tweens.AutoPlay.AutoPlaySequences);
        for (var i = 1; i <= 66; i++)
        {
            if (ResourceStore.TryLoadSprite("Images/Songs/" + i.ToString(CultureInfo.InvariantCulture)) is { } sprite)
                CachingResources.songSprites[i.ToString(CultureInfo.InvariantCulture)] = sprite;
        }
        AppDataPresenter.CreateSongDatabase(Catalogue(count));
        AppDataPresenter.LoadSongs();
        var random = new Random(17);
        foreach (var song in AppDataPresenter.songList.Values)
        {
            if (song.PurchaseRequire()) continue;
            song.stars = random.Next(0, 4);
            song.crowns = song.stars == 3 ? random.Next(0, 4) : 0;
        }
        AppDataPresenter.SplitSongs();
        HomeScreen.Register(Host.Runtime.Scenes);
        Host.Runtime.Scenes.LoadScene(HomeScreen.NAME);
        Host.Step(5);
    }

    public HeadlessHost Host { get; }

    public HomeController Home => Host.Runtime.Scenes.activeScene.Find("HomeController")!.GetComponent<HomeController>()!;

    private static string Catalogue(int count)
    {
        var text = new StringBuilder("id,name,author_id,author_name,instrument,song_url,type,price,game_speed,bpm,game_version,is_new\n");
        for (var i = 0; i < count; i++)
        {
            var name = $"{Capital(Words[i % Words.Length])} {Words[(i / Words.Length) % Words.Length]} {i}";
            var author = Authors[i % Authors.Length];
            var price = i % 3 == 2 ? 10 + (i % 17 * 10) : 0;
            text.Append(CultureInfo.InvariantCulture, $"s{i},{name},a{i % Authors.Length},{author},,http://127.0.0.1:9/s{i}.mp3,1,{price},100,120,1,{(i % 10 == 0 ? 1 : 0)}\n");
        }
        return text.ToString();
    }

    private static string Capital(string word) => char.ToUpperInvariant(word[0]) + word[1..];

    public void Dispose()
    {
        ProcessState.ResetForTests();
        folder.Dispose();
    }
}
