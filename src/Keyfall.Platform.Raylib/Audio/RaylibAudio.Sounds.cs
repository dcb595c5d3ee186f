/*
 * Plays short clips as overlapping voices on top of raylib sounds. Loading gives a clip a handle
 * and a set of slots; playing picks a slot, starts it and returns a new voice number. The voice
 * table leads from that number to clip and slot, while each clip's slots hold the number back, so
 * both sides have to change together. The back-end's Update restarts looped voices, and its
 * Dispose releases all clips before the device closes.
 */
using Keyfall.Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Keyfall.Platform.Raylib.Audio;

public sealed partial class RaylibAudio
{
    /// <summary>Voices per clip: a second play of one raylib sound restarts it, so each clip gets aliases that
    /// share its samples and sound at once. When all are busy the one started longest ago is taken.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<int, ClipVoices> clips = new();
    /// <summary>
    /// Numbering starts at 1, so 0 on a slot means no voice. A one-shot that has ended keeps its
    /// entry until IsVoicePlaying asks about it, its slot is reused or its clip is released.
    /// </summary>
    private readonly Dictionary<int, (int clip, int slot)> voices = new();
    private int nextClip = 1;
    private int nextVoice = 1;

    public AudioClip LoadClip(string path)
    {
        var full = SilentAudio.FindClipFile(folders, path);
        var sound = LoadSound(full);
        if (!IsSoundValid(sound)) throw new AudioLoadException(path, $"the decoder could not open {full}");
        var slots = new Sound[VoicesPerClip];
        slots[0] = sound;
        for (var i = 1; i < slots.Length; i++) slots[i] = LoadSoundAlias(sound);
        var handle = nextClip++;
        clips[handle] = new ClipVoices(slots);
        var rate = (int)sound.Stream.SampleRate;
        // Length is frames over rate: 88200 frames at 44100 Hz give 2 s. A rate of 0 gives length
        // 0 instead of a division by zero.
        return AudioClip.Create(path, rate > 0 ? sound.FrameCount / (double)rate : 0, rate, (int)sound.Stream.Channels, this, handle);
    }

    public int PlayClip(AudioClip clip, float volume, bool loop)
    {
        var handle = clip.HandleFor(this);
        if (!clips.TryGetValue(handle, out var c)) throw new InvalidOperationException($"Clip '{clip.name}' was released.");
        var slot = c.PickSlot();
        // Forgetting the slot's previous voice makes a later StopVoice with the old number do
        // nothing, where it would otherwise cut off the new sound.
        if (c.voiceOnSlot[slot] != 0) voices.Remove(c.voiceOnSlot[slot]);
        var voice = nextVoice++;
        c.voiceOnSlot[slot] = voice;
        c.loopOnSlot[slot] = loop;
        c.startedOnSlot[slot] = ++c.plays;
        voices[voice] = (handle, slot);
        SetSoundVolume(c.slots[slot], Math.Clamp(volume, 0f, 1f));
        PlaySound(c.slots[slot]);
        return voice;
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        var c = clips[v.clip];
        StopSound(c.slots[v.slot]);
        c.voiceOnSlot[v.slot] = 0;
        c.loopOnSlot[v.slot] = false;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) SetSoundVolume(clips[v.clip].slots[v.slot], Math.Clamp(volume, 0f, 1f));
    }

    public bool IsVoicePlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        var c = clips[v.clip];
        // A looped voice counts as playing even between its end and the restart in UpdateVoices.
        if (c.loopOnSlot[v.slot] || IsSoundPlaying(c.slots[v.slot])) return true;
        voices.Remove(voice);
        c.voiceOnSlot[v.slot] = 0;
        return false;
    }

    public void ReleaseClip(AudioClip clip)
    {
        var handle = clip.HandleFor(this);
        if (!clips.Remove(handle, out var c)) return;
        // Voices go with their clip, because StopVoice and the others look up the clip of a known
        // voice without checking.
        foreach (var voice in c.voiceOnSlot)
        {
            if (voice != 0) voices.Remove(voice);
        }
        Unload(c);
    }

    /// <summary>Restarts looped voices that reached their end (raylib sounds do not loop by themselves).</summary>
    private void UpdateVoices()
    {
        foreach (var c in clips.Values)
        {
            for (var i = 0; i < c.slots.Length; i++)
            {
                if (c.loopOnSlot[i] && !IsSoundPlaying(c.slots[i])) PlaySound(c.slots[i]);
            }
        }
    }

    private void ReleaseAllClips()
    {
        foreach (var c in clips.Values) Unload(c);
        clips.Clear();
        voices.Clear();
    }

    private static void Unload(ClipVoices c)
    {
        // Aliases share the samples owned by slot 0, so they are unloaded before it.
        for (var i = c.slots.Length - 1; i >= 1; i--) UnloadSoundAlias(c.slots[i]);
        UnloadSound(c.slots[0]);
    }

    private sealed class ClipVoices(Sound[] slots)
    {
        public readonly Sound[] slots = slots;
        public readonly int[] voiceOnSlot = new int[slots.Length];
        public readonly bool[] loopOnSlot = new bool[slots.Length];
        public readonly long[] startedOnSlot = new long[slots.Length];
        public long plays;

        public int PickSlot()
        {
            var oldest = 0;
            for (var i = 0; i < slots.Length; i++)
            {
                // A looped slot is busy even when silent, since UpdateVoices will restart it. With
                // all four busy and start counts 5, 2, 3, 4, slot 1 is stopped and taken, looped
                // or not.
                if (!loopOnSlot[i] && !IsSoundPlaying(slots[i])) return i;
                if (startedOnSlot[i] < startedOnSlot[oldest]) oldest = i;
            }
            StopSound(slots[oldest]);
            return oldest;
        }
    }
}
