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
    public static int Round(double value) => checked((int)Math.Round(value, MidpointRounding.ToEven));
}
