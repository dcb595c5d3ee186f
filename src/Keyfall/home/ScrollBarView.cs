/*
 * Computes the thumb's size and position afresh from the list's heights and offset, keeping no
 * state, so callers repeat it as the list scrolls.
 */
using System.Numerics;

namespace Keyfall.Home;

/// <summary>Places a list's scroll-bar thumb along its track: its length is the share in view, its place the share scrolled.</summary>
internal static class ScrollBarView
{
    public const float MIN_THUMB = 60f;

    public static void Place(RectTransform? thumb, RecyclingListView list)
    {
        if (thumb?.parent is not RectTransform track) return;
        var content = list.ContentHeight;
        var viewport = list.ViewportHeight;
        // Past this check content exceeds a positive viewport, so neither division below has a
        // zero divisor.
        var scrollable = content > viewport && viewport > 0f;
        if (thumb.gameObject.activeSelf != scrollable) thumb.gameObject.SetActive(scrollable);
        if (!scrollable) return;
        var trackHeight = track.canvasRect.height;
        var height = MathF.Max(MIN_THUMB, trackHeight * viewport / content);
        var share = Math.Clamp(list.ContentOffset.Y / (content - viewport), 0f, 1f);
        thumb.anchorMin = new Vector2(0f, 1f);
        thumb.anchorMax = new Vector2(1f, 1f);
        thumb.pivot = new Vector2(0.5f, 1f);
        thumb.sizeDelta = new Vector2(0f, height);
        // Travel excludes the thumb's own height, so it stops flush with the track's end: track
        // 1000 and height 100, half scrolled, give -450.
        thumb.anchoredPosition = new Vector2(0f, -(trackHeight - height) * share);
    }
}
