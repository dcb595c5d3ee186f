using System.Text.Encodings.Web;
using System.Text.Json;

namespace Keyfall.Tools.Commands;

internal static class ToolJson
{
    /// <summary>Indented, fields by name, non-ASCII text kept readable.</summary>
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
