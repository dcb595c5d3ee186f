using Keyfall.Data;
using Keyfall.Platform.Reactive;

namespace Keyfall.Results;

/// <summary>
/// Puts the applied background theme on the board's three stage backgrounds and the previewed one on the shop's
/// preview. The default theme "BG-1" has three different pictures; any other theme shows one picture in every stage.
/// </summary>
public sealed class BackgroundTheme : Component
{
    public ThemeShopController? themeController;
    public SpriteRenderer bg1 = null!;
    public SpriteRenderer bg2 = null!;
    public SpriteRenderer bg3 = null!;
    public Image? bgPreview;
    public Sprite? defaultTexture1;
    public Sprite? defaultTexture2;
    public Sprite? defaultTexture3;

    protected override void Start()
    {
        AppDataPresenter.backgroundTheme.SubscribeChanged(UpdateSprite).AddTo(this);
        themeController?.backgroundTheme.SubscribeChanged(UpdatePreviewSprite).AddTo(this);
    }

    public void UpdateSprite(string id)
    {
        var picture = ThemePicture(id);
        bg1.sprite = picture ?? defaultTexture1;
        bg2.sprite = picture ?? defaultTexture2;
        bg3.sprite = picture ?? defaultTexture3;
    }

    public void UpdatePreviewSprite(string id)
    {
        if (bgPreview != null) bgPreview.sprite = ThemePicture(id) ?? defaultTexture1;
    }

    /// <summary>The one picture of a background theme; null for the default theme, which shows its three own.</summary>
    private static Sprite? ThemePicture(string id)
    {
        var drawn = ThemePictures.BackgroundThemeToDraw(id);
        return drawn == AppDataPresenter.DEFAULT_BACKGROUND_THEME_ID ? null : ThemePictures.Load(drawn);
    }
}
