using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;

namespace Keyfall.Gameplay;

/// <summary>
/// The fixed sets of tile objects of one screen, handed out in strict rotation: a tile comes back only after every
/// other tile of its kind was handed out, whatever its state. Nothing is created while playing.
/// </summary>
public sealed class NotePool : Component
{
    public static NotePool? INSTANCE;

    public List<LongNote> longNotePool = new();
    public List<ShortNote> shortNotePool = new();
    public Queue<LongNote> longNoteQueue = new();
    public Queue<ShortNote> shortNoteQueue = new();

    /// <summary>The screen builder hands the filled sets in with the component, so they are queued here.</summary>
    protected override void Awake()
    {
        INSTANCE = this;
        foreach (var note in longNotePool) longNoteQueue.Enqueue(note);
        foreach (var note in shortNotePool) shortNoteQueue.Enqueue(note);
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

    /// <summary>Gives every tile the hold-tile picture; the theme id does not choose it.</summary>
    public void UpdateNoteTheme(int id)
    {
        _ = id;
        var sprite = ResourceStore.LoadSprite(Constant.Path.NOTE_V2_IMAGE_PATH + "LongNote");
        foreach (var note in longNotePool) note.UpdateSprite(sprite);
        foreach (var note in shortNotePool) note.UpdateSprite(sprite);
    }
}
