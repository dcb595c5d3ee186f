namespace Keyfall.Platform.Audio;

/// <summary>A short sound loaded whole into memory, played by audio sources.</summary>
public sealed class AudioClip
{
    internal AudioClip(string name, double length, int frequency, int channels, ISoundPlayer owner, int handle)
    {
        this.name = name;
        this.length = length;
        this.frequency = frequency;
        this.channels = channels;
        Owner = owner;
        Handle = handle;
    }

    /// <summary>The path it was loaded from.</summary>
    public string name { get; }

    /// <summary>Length in seconds.</summary>
    public double length { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>The back-end that holds its samples.</summary>
    internal ISoundPlayer Owner { get; }

    /// <summary>The back-end's own handle of the clip.</summary>
    internal int Handle { get; }

    /// <summary>Creates a clip on behalf of a back-end in another assembly.</summary>
    public static AudioClip Create(string name, double length, int frequency, int channels, ISoundPlayer owner, int handle)
        => new(name, length, frequency, channels, owner, handle);

    /// <summary>The back-end handle, for the back-end that made it.</summary>
    public int HandleFor(ISoundPlayer player)
        => ReferenceEquals(player, Owner) ? Handle : throw new InvalidOperationException($"Clip '{name}' belongs to another audio back-end.");

    public override string ToString() => name;
}
