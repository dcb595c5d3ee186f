using Keyfall.Data;

namespace Keyfall.Battle;

/// <summary>The avatar picture of an id for the battle cards and rows, with avatar 1 standing in for an id that has none.</summary>
public static class AvatarPicture
{
    public const int FALLBACK_AVATAR = 1;

    public static Sprite? Of(int avatarId)
    {
        var pictures = CachingResources.avatarSprites;
        if (pictures.TryGetValue(avatarId.ToString(System.Globalization.CultureInfo.InvariantCulture), out var sprite)) return sprite;
        return pictures.TryGetValue("1", out var fallback) ? fallback : null;
    }
}
