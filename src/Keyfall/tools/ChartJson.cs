using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keyfall.Tools;

/// <summary>
/// The one JSON mapping the chart tools use: public fields by name, case-sensitive, written in declaration order.
/// Floats that hold whole numbers are written as integers ("12", not "12.0"), as the current chart layout expects.
/// </summary>
internal static class ChartJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static T Read<T>(string text, string what)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new InvalidDataException($"{what}: the document is null.");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{what}: not a readable chart ({ex.Message}).", ex);
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Nearest whole number, halves to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    /// <exception cref="InvalidDataException">The value is no whole number a chart can hold; <paramref name="what"/> names it.</exception>
    public static int Round(double value, string what)
    {
        var rounded = Math.Round(value, MidpointRounding.ToEven);
        if (!double.IsFinite(rounded) || rounded < int.MinValue || rounded > int.MaxValue)
            throw new InvalidDataException($"{what}: {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range of a chart's whole milliseconds");
        return (int)rounded;
    }

    /// <summary>
    /// Seconds as whole milliseconds, scaled in the float the time is stored in, so 0.0125 s is 12.5 ms and
    /// rounds to 12 (widened to double first it would be 12.500000186 and round to 13).
    /// </summary>
    public static int Milliseconds(float seconds, string what)
    {
        var milliseconds = seconds * 1000f;
        var rounded = MathF.Round(milliseconds, MidpointRounding.ToEven);
        if (!float.IsFinite(rounded) || rounded < int.MinValue || rounded > int.MaxValue)
            throw new InvalidDataException($"{what}: {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s is out of range of a chart's whole milliseconds");
        return (int)rounded;
    }

    /// <summary>The tempo's whole part, as the summary writes it.</summary>
    public static int Truncate(float value, string what) => Round(MathF.Truncate(value), what);

    /// <summary>A chart's entries; a missing list, or a missing entry (named by its number), is malformed input.</summary>
    public static T[] Entries<T>(T[]? entries, string what) where T : class
    {
        if (entries == null) throw new InvalidDataException($"{what}: \"notes\" is missing or null");
        for (var i = 0; i < entries.Length; i++)
            if (entries[i] == null) throw new InvalidDataException($"{what}: {Entry(i)} is null");
        return entries;
    }

    /// <summary>How messages name an entry: its number from 1 and its place in the list.</summary>
    public static string Entry(int index) => $"entry {index + 1} (notes[{index}])";
}
