using Keyfall.Data;
using Keyfall.Platform.Reactive;

namespace Keyfall.Results;

/// <summary>Puts the applied note theme's picture on the start tile and the previewed one on the shop's note preview.</summary>
public sealed class StartButtonTheme : Component
{
    public ThemeShopController? themeController;
    public Image bg = null!;
    public Image? bgPreview;

    /// <summary>The tile shown when a theme's picture is missing.</summary>
    public Sprite? defaultTexture;

    /// <summary>The tile's colour when not even the default picture is there, so its label stays readable.</summary>
    public Color missingColor = Color.FromBytes(16, 16, 24);

    protected override void Start()
    {
        AppDataPresenter.noteTheme.SubscribeChanged(UpdateSprite).AddTo(this);
        themeController?.noteTheme.SubscribeChanged(UpdatePreviewSprite).AddTo(this);
    }

    public void UpdateSprite(string id) => Show(bg, id);

    public void UpdatePreviewSprite(string id)
    {
        if (bgPreview != null) Show(bgPreview, id);
    }

    private void Show(Image image, string id)
    {
        var picture = ThemePictures.Load(ThemePictures.NoteThemeToDraw(id)) ?? defaultTexture;
        image.sprite = picture;
        image.color = picture != null ? Color.white : missingColor;
    }
}
