using Keyfall.Platform.Scenes;
using Keyfall.Platform.Timing;

namespace Keyfall.Platform.Rendering;

/// <summary>
/// Plays named states on its object: a state either shows a list of sprite frames on the object's
/// <see cref="ISpriteTarget"/> (a sprite renderer or an image) or calls a curve with the state's progress from 0 to 1.
/// Time runs on the game clock times <see cref="speed"/>, from this component's <c>Update</c>.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private AnimationState? current;
    private float elapsed;
    private int shownFrame = -1;

    /// <summary>Multiplies the clock; 0 holds the current pose.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Runs on real time, so a paused game's animations still play.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>The state played when the component starts, if any.</summary>
    public string? defaultState { get; set; }

    /// <summary>The name of the state now playing or last played, or null.</summary>
    public string? currentState => current?.name;

    /// <summary>True while a state is running (a one-shot state stops at its end).</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Progress through the current state's cycle, 0 to 1.</summary>
    public float normalizedTime => current == null || current.length <= 0f ? 0f : Math.Clamp(elapsed / current.length, 0f, 1f);

    /// <summary>Raised with the state's name when a one-shot state reaches its end.</summary>
    public event Action<string>? stateFinished;

    /// <summary>Adds a state that shows frames one after another at a rate.</summary>
    public void AddFrames(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop = true)
    {
        if (frames.Count == 0) throw new ArgumentException("A frame state needs at least one frame.", nameof(frames));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        states[name] = new AnimationState(name, frames.ToArray(), null, frames.Count / framesPerSecond, loop);
    }

    /// <summary>Adds a state that calls <paramref name="apply"/> every frame with its progress from 0 to 1.</summary>
    public void AddCurve(string name, float length, Action<float> apply, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        states[name] = new AnimationState(name, null, apply, length, loop);
    }

    public bool HasState(string name) => states.ContainsKey(name);

    protected internal override void Start()
    {
        if (current == null && defaultState != null) Play(defaultState);
    }

    protected internal override void Update()
    {
        if (!isPlaying || current == null) return;
        var dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        Advance(dt);
    }

    /// <summary>Switches to a state, from a point of its cycle (0 to 1), and shows its first pose now.</summary>
    /// <exception cref="ArgumentException">No state has that name.</exception>
    public void Play(string name, float normalizedStart = 0f)
    {
        if (!states.TryGetValue(name, out var state))
            throw new ArgumentException($"'{gameObject.name}' has no animation state '{name}'.", nameof(name));
        current = state;
        elapsed = Math.Clamp(normalizedStart, 0f, 1f) * state.length;
        shownFrame = -1;
        isPlaying = true;
        Apply();
    }

    /// <summary>Holds the current pose.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>Advances the current state by a time step in seconds.</summary>
    public void Advance(float dt)
    {
        var state = current;
        if (state == null || !isPlaying) return;
        elapsed += dt;
        var finished = false;
        if (elapsed >= state.length)
        {
            if (state.loop) elapsed %= state.length;
            else
            {
                elapsed = state.length;
                finished = true;
            }
        }
        Apply();
        if (!finished) return;
        isPlaying = false;
        stateFinished?.Invoke(state.name);
    }

    private void Apply()
    {
        var state = current!;
        var t = normalizedTime;
        if (state.curve != null)
        {
            state.curve(t);
            return;
        }
        var frames = state.frames!;
        var index = Math.Min((int)(t * frames.Length), frames.Length - 1);
        if (index == shownFrame) return;
        shownFrame = index;
        var target = FindTarget();
        if (target != null) target.sprite = frames[index];
    }

    private ISpriteTarget? FindTarget()
    {
        var list = gameObject.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is ISpriteTarget target && !list[i].IsDestroyed) return target;
        return null;
    }

    private sealed record AnimationState(string name, Sprite[]? frames, Action<float>? curve, float length, bool loop);
}
