namespace Keyfall.Platform.Localization;

/// <summary>One language the game has a string table for, named by its locale code ("en", "pt-BR").</summary>
public sealed class Locale
{
    public Locale(string code)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        Code = code;
        Identifier = new LocaleIdentifier(code);
    }

    /// <summary>The code as the table file names it.</summary>
    public string Code { get; }

    /// <summary>The full identifier; two locales are the same language when their identifiers are equal.</summary>
    public LocaleIdentifier Identifier { get; }

    public override string ToString() => Code;
}

/// <summary>A locale code compared without regard to case or to '_' against '-' ("pt_br" is "pt-BR").</summary>
public readonly record struct LocaleIdentifier
{
    public LocaleIdentifier(string code)
    {
        Code = code;
        normalized = code.Replace('_', '-').ToLowerInvariant();
    }

    private readonly string normalized;

    public string Code { get; }

    public bool Equals(LocaleIdentifier other) => string.Equals(normalized, other.normalized, StringComparison.Ordinal);

    public override int GetHashCode() => normalized?.GetHashCode(StringComparison.Ordinal) ?? 0;

    public override string ToString() => Code;
}
