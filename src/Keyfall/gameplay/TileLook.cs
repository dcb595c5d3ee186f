using Keyfall.Data;

namespace Keyfall.Gameplay;

/// <summary>
/// What the board's tiles wear: the tap tile's picture and untouched tint, and the hold tile's body, cap, fill
/// and colours. The default look is the one the screen builder gave the tiles; a note theme's look comes from
/// its three pictures and its hold-tile fill colour.
/// </summary>
public sealed class TileLook
{
    public Sprite? tap;
    public Color tapColor;
    public Sprite? body;
    public Sprite? cap;
    public Sprite? fill;
    public Color fillColor;
    public Color headerColor;
    public Color lineColor;
    public Color blinkColor;

    // A themed fill shows the theme's colour a little see-through, as the default fill does.
    private const float FillAlpha = 0.85f;
    private const float LineAlpha = 0.55f;

    /// <summary>The look the builder gave these two tiles.</summary>
    public static TileLook Of(ShortNote tapTile, LongNote holdTile) => new()
    {
        tap = tapTile.bg.sprite,
        tapColor = tapTile.unpressedColor,
        body = holdTile.bg.sprite,
        cap = holdTile.cap.sprite,
        fill = holdTile.tail.sprite,
        fillColor = holdTile.tail.color,
        headerColor = holdTile.headerBG.color,
        lineColor = holdTile.line.color,
        blinkColor = holdTile.blink.GetComponent<SpriteRenderer>()?.color ?? Color.white,
    };

    /// <summary>
    /// The look of note theme <paramref name="theme"/>: its tap-tile picture (id), hold body (id + "-Long") and cap
    /// (id + "-Cap") untinted, the fill in its hold-tile colour; null when any picture is missing, so the tiles keep
    /// <paramref name="fallback"/>. A fill colour that is not "#RRGGBB" keeps the fallback's fill.
    /// </summary>
    public static TileLook? OfTheme(Theme theme, TileLook fallback, Sprite? plainStrip)
    {
        var tap = ThemePictures.Load(theme.id);
        var body = ThemePictures.Load(theme.id + ThemePictures.LONG_SUFFIX);
        var cap = ThemePictures.Load(theme.id + ThemePictures.CAP_SUFFIX);
        if (tap == null || body == null || cap == null) return null;
        var look = new TileLook
        {
            tap = GamePlayScreen.BottomPivot(tap),
            tapColor = Color.white,
            body = GamePlayScreen.BottomPivot(body),
            cap = cap,
            fill = fallback.fill,
            fillColor = fallback.fillColor,
            headerColor = fallback.headerColor,
            lineColor = fallback.lineColor,
            blinkColor = fallback.blinkColor,
        };
        if (ThemePictures.ParseColor(theme.fillColor) is { } color && plainStrip != null)
        {
            look.fill = plainStrip;
            look.fillColor = color.WithAlpha(FillAlpha);
            look.headerColor = Color.Lerp(color, Color.white, 0.35f);
            look.lineColor = color.WithAlpha(LineAlpha);
            // The glow round the held cap takes the theme's colour too.
            look.blinkColor = Color.Lerp(color, Color.white, 0.35f).WithAlpha(fallback.blinkColor.a);
        }
        return look;
    }
}
