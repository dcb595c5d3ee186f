using Keyfall.UI;

namespace Keyfall.Gameplay;

/// <summary>The score label, which pulses at every change.</summary>
public sealed class ScoreText : Component
{
    public Text text = null!;

    /// <summary>The pulse; restarted from its beginning at each score.</summary>
    public ScaleTween? scale;

    /// <summary>Shows <paramref name="value"/> in decimal; written into the label's own buffer, so a score costs no string.</summary>
    public void UpdateScore(int value)
    {
        scale?.Restart();
        text.SetNumber(value);
    }

    public void UpdateScore(string value)
    {
        scale?.Restart();
        text.text = value;
    }
}
