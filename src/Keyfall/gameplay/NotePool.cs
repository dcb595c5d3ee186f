using Keyfall.Data;
using Keyfall.Platform.Reactive;

namespace Keyfall.Gameplay;

/// <summary>
/// The fixed sets of tile objects of one screen, handed out in strict rotation: a tile comes back only after every
/// other tile of its kind was handed out, whatever its state. Nothing is created while playing. The tiles wear the
/// applied note theme's pictures when it has them, from before the first tile shows.
/// </summary>
public sealed class NotePool : Component
{
    public static NotePool? INSTANCE;

    public List<LongNote> longNotePool = new();
    public List<ShortNote> shortNotePool = new();
    public Queue<LongNote> longNoteQueue = new();
    public Queue<ShortNote> shortNoteQueue = new();

    /// <summary>The look the screen builder gave the tiles, worn under a theme without tile pictures.</summary>
    public TileLook? defaultLook;

    /// <summary>The look the tiles wear now.</summary>
    public TileLook? currentLook;

    /// <summary>The screen builder hands the filled sets in with the component, so they are queued here.</summary>
    protected override void Awake()
    {
        INSTANCE = this;
        foreach (var note in longNotePool) longNoteQueue.Enqueue(note);
        foreach (var note in shortNotePool) shortNoteQueue.Enqueue(note);
        if (shortNotePool.Count > 0 && longNotePool.Count > 0) defaultLook = TileLook.Of(shortNotePool[0], longNotePool[0]);
        // Called at once with the applied theme, so the very first tile already wears it.
        AppDataPresenter.noteTheme.SubscribeChanged(UpdateNoteTheme).AddTo(this);
    }

    protected override void OnDestroy()
    {
        if (INSTANCE == this) INSTANCE = null;
    }

    public ShortNote GetShortNote()
    {
        var note = shortNoteQueue.Dequeue();
        shortNoteQueue.Enqueue(note);
        return note;
    }

    public LongNote GetLongNote()
    {
        var note = longNoteQueue.Dequeue();
        longNoteQueue.Enqueue(note);
        return note;
    }

    /// <summary>
    /// Dresses every tile in note theme <paramref name="id"/>: its own pictures when it ships all three, otherwise
    /// the default look; an id the catalogue no longer has is drawn as the default theme.
    /// </summary>
    public void UpdateNoteTheme(string id)
    {
        if (defaultLook == null) return;
        var theme = ThemePictures.Find(ThemePictures.NoteThemeToDraw(id), "note");
        var look = (theme == null ? null : TileLook.OfTheme(theme, defaultLook, longNotePool[0].line.sprite)) ?? defaultLook;
        if (look == currentLook) return;
        currentLook = look;
        foreach (var note in shortNotePool) note.Wear(look);
        foreach (var note in longNotePool) note.Wear(look);
    }
}
