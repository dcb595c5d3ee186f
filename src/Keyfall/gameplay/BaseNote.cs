using System.Numerics;
using Constant;
using Keyfall.Data;
using Keyfall.Services;

namespace Keyfall.Gameplay;

/// <summary>
/// A tile on the board. Tiles never move: the scheduler places each one once, the camera climbs past it.
/// A tile is set up anew every time the pool hands it out, which clears its touch.
/// </summary>
public abstract class BaseNote : Component
{
    /// <summary>The tile's body picture; its bounds are the tile's on the board.</summary>
    public SpriteRenderer bg = null!;

    /// <summary>Finger holding the tile; -1 when none.</summary>
    public int touchId = -1;

    /// <summary>The tile has been touched since its last set-up.</summary>
    public bool touched;

    /// <summary>Chart start time in ms.</summary>
    public float time;

    /// <summary>Chart duration in ms.</summary>
    public float duration;

    /// <summary>The game's move speed at set-up.</summary>
    public float speed;

    public bool NeedUpdate => touchId >= 0;

    public bool OnHold => touchId >= 0;

    public bool Touched => touched;

    public float TimeMs => time;

    public float Duration => duration;

    public abstract void OnTouchDown(Vector2 position);

    public abstract void OnTouchUp();

    public abstract void OnSetup(float unitsPerMs);

    public abstract int Score();

    /// <summary>The height the judgement records after a touch: where wrong taps stop being forgiven.</summary>
    public abstract float Height();

    public float Bottom() => bg.bounds.min.Y;

    public float BackgroundHeight()
    {
        var b = bg.bounds;
        return b.max.Y - b.min.Y;
    }

    public void UpdateSprite(Sprite sprite) => bg.sprite = sprite;

    public virtual void UpdateFillColor(Color color)
    {
    }

    public void Setup(float time, float duration, float speed, float unitsPerMs)
    {
        touched = false;
        this.time = time;
        this.duration = duration;
        this.speed = speed;
        touchId = -1;
        OnSetup(unitsPerMs);
    }

    public void Touch(int touchId, Vector2 touchPos)
    {
        if (this.touchId >= 0) return;
        this.touchId = touchId;
        touched = true;
        OnTouchDown(touchPos);
        if (AppSettings.canVibrate) Haptics.Vibrate(VibrateConfig.timeMs, VibrateConfig.amplitude);
    }

    public void TouchUp(int touchId)
    {
        if (this.touchId != touchId) return;
        this.touchId = -1;
        OnTouchUp();
    }
}
