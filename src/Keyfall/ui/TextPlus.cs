namespace Keyfall.UI;

/// <summary>
/// A text label that can show its text in capitals. It remembers the text last written, so writing the same text
/// again costs nothing, and reading gives the text as shown.
/// </summary>
public sealed class TextPlus : Text
{
    public string m_TextValue = "";
    public bool m_AllCaps;

    public override string text
    {
        get => base.text;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (string.IsNullOrEmpty(m_TextValue)) return;
                m_TextValue = "";
                base.text = "";
                return;
            }
            if (value == m_TextValue) return;
            m_TextValue = value;
            base.text = m_AllCaps ? value.ToUpperInvariant() : value;
        }
    }

    /// <summary>Whether written texts show in capitals; the text shown keeps its case until the next write.</summary>
    public bool allCaps
    {
        get => m_AllCaps;
        set
        {
            if (m_AllCaps == value) return;
            m_AllCaps = value;
            SetAllDirty();
        }
    }
}
