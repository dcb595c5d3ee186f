using System.Numerics;
using Keyfall.Services;

namespace Keyfall.Gameplay;

public sealed partial class GamePlayManager
{
    // The camera climbs by a frame's step over a whole song; summed in single precision its height drifts from
    // the board clock by more than a millisecond (see the clock-drift benchmark), so it is kept in double and
    // written into the float record each frame.
    private double cameraHeight;

    /// <summary>The camera's position record: where the board camera is put every frame.</summary>
    public Vector3 transTemp;

    public void SetupGameLevel(int level)
    {
        currentLevel = level;
        var factor = level switch
        {
            GAME_LEVEL_1 => GAME_SPEED_LEVEL_1,
            GAME_LEVEL_2 => GAME_SPEED_LEVEL_2,
            GAME_LEVEL_3 => GAME_SPEED_LEVEL_3,
            _ => GAME_SPEED_LEVEL_0,
        };
        // From API level 23 the audio itself plays faster; below it only the board scrolls faster.
        if (AndroidInfo.VERSION_CODE >= 23) musicSpeed = factor;
        else musicSpeedForLowAndroid = factor;
    }

    public void CalculateSpeed()
    {
        minMs = 60000f / songInfo.bpm;
        unitsPerMs = songInfo.bpm / 60f * musicSpeedForLowAndroid;
        moveSpeed = songInfo.speed * 1.19f * musicSpeed * musicSpeedForLowAndroid;
        camMoveSpeed = moveSpeed * 200f * musicSpeed;
    }

    /// <summary>Scales the spawn offset to the screen's shape and moves the auto-play line under it.</summary>
    public void CalculateNoteOffsetY()
    {
        var camera = cameraGamePlay;
        noteSpawnOffsetY *= camera.pixelHeight / camera.pixelWidth / 1.7777778f;
        if (autoPlayLine != null)
        {
            var t = autoPlayLine.transform;
            t.localPosition = t.localPosition with { Y = -10f - noteSpawnOffsetY };
        }
    }

    public void ResetCameraPosition()
    {
        var t = cameraGamePlay.transform;
        t.localPosition = t.localPosition with { Y = noteSpawnOffsetY };
        SetCameraRecord(t.localPosition);
    }

    public void MoveCam()
    {
        cameraHeight += runtime.Clock.SmoothDeltaTime * camMoveSpeed;
        transTemp.Y = (float)cameraHeight;
        cameraGamePlay.transform.localPosition = transTemp;
    }

    /// <summary>Replaces the camera's position record (the death glide ends at the missed tile).</summary>
    internal void SetCameraRecord(Vector3 position)
    {
        transTemp = position;
        cameraHeight = position.Y;
    }

    public void StartInitNote()
    {
        waitedNotes.Clear();
        var notes = song.notes;
        foreach (var note in notes) waitedNotes.AddLast(note);
        totalNote = notes.Length;
        ReserveListNodes();
        PreCreateNotes(preCreateNotDuration);
        var last = notes[^1];
        songDuration = last.t + last.d + 3000f;
        // A chart without an entry in the first 4000 ms has no tile to touch; the chart check refuses it earlier.
        lastTopY = noteToTouch != null ? noteToTouch.Bottom() : transTemp.Y;
    }

    public void PreCreateNotes(float timeMs)
    {
        while (waitedNotes.First is { } first && first.Value.t <= timeMs)
        {
            waitedNotes.RemoveFirst();
            CreateNote(first.Value);
        }
    }

    /// <summary>At most one tile per frame: a dense passage catches up over the next frames, still 4000 ms ahead.</summary>
    public void HandleCreateNote()
    {
        if (waitedNotes.First is { } first && first.Value.t < preCreateNotDuration + currentDuration)
        {
            waitedNotes.RemoveFirst();
            CreateNote(first.Value);
        }
    }

    public void CreateNote(GameSong.GameNote noteInfo)
    {
        BaseNote note = noteInfo.d <= minMs ? GetShortNote() : GetLongNote();
        var lane = RandomNoDupVer2();
        note.Setup(noteInfo.t, noteInfo.d, moveSpeed, unitsPerMs);
        var y = ((noteInfo.t - currentDuration) / 5f * moveSpeed) + cameraGamePlay.transform.position.Y;
        note.transform.position = new Vector3(posBank[lane], y, 0f);
        noteToTouch ??= note;
        AppendListNote(note);
    }

    public ShortNote GetShortNote() => NotePool.INSTANCE!.GetShortNote();

    public LongNote GetLongNote() => NotePool.INSTANCE!.GetLongNote();

    // List nodes are reused so that creating and touching tiles allocates nothing: one per pooled tile.
    private const int ListNodeCount = GamePlayScreen.ShortNotePoolSize + GamePlayScreen.LongNotePoolSize;
    private readonly Stack<LinkedListNode<BaseNote>> spareListNodes = new(ListNodeCount);

    /// <summary>Makes the nodes before the game runs, so the busiest passage yet takes no new one.</summary>
    private void ReserveListNodes()
    {
        for (var i = spareListNodes.Count + currentListNote.Count; i < ListNodeCount; i++) spareListNodes.Push(new LinkedListNode<BaseNote>(null!));
    }

    private void AppendListNote(BaseNote note)
    {
        if (spareListNodes.TryPop(out var node))
        {
            node.Value = note;
            currentListNote.AddLast(node);
        }
        else currentListNote.AddLast(note);
    }

    private void RemoveFirstListNote()
    {
        var node = currentListNote.First!;
        currentListNote.RemoveFirst();
        spareListNodes.Push(node);
    }
}

public partial class BaseGamePlay
{
    public void PlayMusic()
    {
        if (musicId != -1) NativeAudio.Play(musicId, musicSpeed);
    }

    public void PauseMusic()
    {
        if (musicId != -1 && NativeAudio.IsPlaying(musicId)) NativeAudio.Pause(musicId);
    }

    /// <summary>The song position that goes with a board time.</summary>
    public float MusicPositionAt(float timeMs)
        => timeMs - (timeMs / 60000f * antiLongDelayDuration) - antiDelayDuration - assetOffset + playerOffsetMs;

    /// <summary>Seeks the audio to a board time less the board's lead over the music, plus the player's offset.</summary>
    public void SeekMusic(int musicId, float timeMs)
    {
        if (musicId == -1) return;
        NativeAudio.Seek(musicId, (int)MusicPositionAt(timeMs));
    }
}
