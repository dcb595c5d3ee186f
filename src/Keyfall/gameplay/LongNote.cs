using System.Numerics;
using Keyfall.Platform.Physics2D;
using Keyfall.Platform.Timing;

namespace Keyfall.Gameplay;

/// <summary>
/// A hold tile. Its body is drawn as long as the entry lasts at the song's tempo; while held, a fill grows from
/// the bottom and a cap rises on it at the camera's speed, so the cap stays under the finger.
/// </summary>
public sealed class LongNote : BaseNote
{
    public SpriteRenderer line = null!;
    public GameObject header = null!;
    public SpriteRenderer headerBG = null!;
    public SpriteRenderer tail = null!;
    public GameObject blink = null!;

    /// <summary>The cap's picture, which rises with the finger on the header.</summary>
    public SpriteRenderer cap = null!;

    /// <summary>Local height of the tile's bottom edge.</summary>
    public float bottom;

    public float bgBaseHeight = 96f;
    public float bgBaseScaleY = 20f;
    public float bgSliceHeight = 4.8f;
    public float bgScaledHeight;
    public float bgScaledTopY;
    public float headerMaxTopY;
    public float headerHalfY = 4.4f;
    public float tailBaseHeight = 25f;
    public float tailBaseScaleY = 5.20832f;
    public float tailScaledRatio = 2f;
    public float tailBalanceRatio = 20f / 25f;
    public float tailMoveSpeed;
    public float tailMaxScaledRatio;
    public float tailMaxScaledRatioMaxed;
    public float tailMaxScaledY;
    public float lineBaseHeight = 83f;
    public float lineBaseScaleY = 8300f;
    public float scaleRatio = 1f;
    public Vector3 scaleTemp;
    public Vector3 posTemp;
    public float touchedDurationS;

    public float headerMovingY => (tailScaledRatio * tailBaseHeight) + headerHalfY;

    public float lineScaledRatio => (bgScaledHeight - 20f) / lineBaseHeight;

    protected override void Start() => tailBalanceRatio = 20f / tailBaseHeight;

    protected override void LateUpdate()
    {
        if (!NeedUpdate) return;
        var dt = Time.smoothDeltaTime;
        touchedDurationS += dt;
        tailScaledRatio += dt * tailMoveSpeed;
        scaleTemp.Y = tailScaledRatio < tailMaxScaledRatioMaxed ? tailScaledRatio * tailBaseScaleY : tailMaxScaledY;
        tail.transform.localScale = scaleTemp;
        var y = (tailScaledRatio * tailBaseHeight) + headerHalfY;
        if (y > headerMaxTopY)
        {
            // The hold has reached the tile's top.
            y = headerMaxTopY;
            tailScaledRatio = tailMaxScaledRatio;
            if (blink.activeSelf) blink.SetActive(false);
        }
        posTemp.Y = y;
        header.transform.localPosition = posTemp;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (touchId >= 0) TouchUp(touchId);
    }

    public override void OnTouchDown(Vector2 position)
    {
        header.SetActive(true);
        tail.gameObject.SetActive(true);
        if (!blink.activeSelf) blink.SetActive(true);
    }

    public override void OnTouchUp()
    {
        if (blink.activeSelf) blink.SetActive(false);
    }

    public override void OnSetup(float unitsPerMs)
    {
        blink.SetActive(false);
        header.SetActive(false);
        tail.gameObject.SetActive(false);

        var length = duration * unitsPerMs / 10f;
        scaleRatio = length / bgBaseHeight;
        bgScaledHeight = length;
        bgScaledTopY = length + bottom;
        headerMaxTopY = length + bottom - headerHalfY;
        tailMaxScaledRatio = length / tailBaseHeight;
        tailMaxScaledRatioMaxed = tailMaxScaledRatio - 0.35f;
        tailMaxScaledY = tailMaxScaledRatio * tailBaseScaleY;

        bg.size = new Vector2(bg.size.X, scaleRatio * bgSliceHeight);
        var lineScale = line.transform.localScale;
        line.transform.localScale = lineScale with { Y = (bgScaledHeight - 20f) / lineBaseHeight * lineBaseScaleY };
        FitCollider(length);

        scaleTemp = tail.transform.localScale;
        posTemp = header.transform.localPosition;
        tailMoveSpeed = speed * musicSpeed * tailBalanceRatio * 10f;

        tailScaledRatio = 2f;
        scaleTemp.Y = tailBaseScaleY;
        tail.transform.localScale = scaleTemp;
        touchedDurationS = 0f;
    }

    /// <summary>1 plus the held share of the drawn length in steps of 48.6 units, rounded up.</summary>
    public override int Score()
    {
        var length = bgScaledHeight;
        return (int)MathF.Ceiling(length * ((touchedDurationS * 1000f / duration) + (48.6f / length)) / 48.6f);
    }

    public override float Height() => bg.bounds.max.Y;

    public override void UpdateFillColor(Color color)
    {
        headerBG.color = color;
        tail.color = color;
    }

    /// <summary>Puts on a tile look: body, cap, and the fill, header, line and glow colours.</summary>
    public void Wear(TileLook look)
    {
        if (look.body != null) UpdateSprite(look.body);
        cap.sprite = look.cap;
        tail.sprite = look.fill;
        UpdateFillColor(look.fillColor);
        headerBG.color = look.headerColor;
        line.color = look.lineColor;
        // The glow pulses its own alpha, so only its colour changes.
        if (blink.GetComponent<SpriteRenderer>() is { } glow) glow.color = look.blinkColor.WithAlpha(glow.color.a);
    }

    private static float musicSpeed => BaseGamePlay.musicSpeed;

    // The hit test and the dead line must find the tile over its whole drawn length.
    private void FitCollider(float length)
    {
        var box = GetComponent<BoxCollider2D>();
        if (box == null) return;
        var scaleY = transform.lossyScale.Y;
        if (scaleY == 0f) return;
        box.size = box.size with { Y = length / scaleY };
        box.offset = box.offset with { Y = (bottom + (length * 0.5f)) / scaleY };
    }
}
