namespace Keyfall.Platform.Raylib.Fonts;

/// <summary>
/// Which atlas draws text of a given size in window pixels: the smallest plain atlas at least that large
/// (drawn at most a little smaller than its own size stays crisp), else the distance-field atlas, which is
/// sharp at any larger size. Until the distance field is ready, the largest plain atlas stands in.
/// </summary>
internal static class FontAtlasChoice
{
    /// <summary>A plain atlas serves text down to this share of its size.</summary>
    public const float Tolerance = 1.08f;

    /// <summary>The index of the plain size to use, or -1 for the distance field.</summary>
    public static int Choose(ReadOnlySpan<int> plainSizes, float pixelSize, bool sdfReady)
    {
        for (var i = 0; i < plainSizes.Length; i++)
            if (pixelSize <= plainSizes[i] * Tolerance) return i;
        return sdfReady ? -1 : plainSizes.Length - 1;
    }
}
