using System.Globalization;

namespace Keyfall.Services;

/// <summary>What the machine reports about itself.</summary>
public static class SystemInfo
{
    private static int? memoryOverride;

    /// <summary>The machine's memory in megabytes (MemTotal of /proc/meminfo; the runtime's figure elsewhere).</summary>
    public static int systemMemorySize => memoryOverride ?? MeasuredMemory.Value;

    private static readonly Lazy<int> MeasuredMemory = new(Measure);

    internal static int Measure()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var digits = line["MemTotal:".Length..].Trim().Split(' ')[0];
                if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kib))
                    return (int)Math.Min(int.MaxValue, kib / 1024);
            }
        }
        catch (IOException)
        {
            // Not Linux, or /proc unreadable: fall through to the runtime's figure.
        }
        catch (UnauthorizedAccessException)
        {
        }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>Makes the machine report this much memory (tests of the memory classes).</summary>
    internal static void UseMemorySize(int? megabytes) => memoryOverride = megabytes;
}
