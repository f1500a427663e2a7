using System.Globalization;

namespace Lanqi.Service.Infrastructure;

/// <summary>The process's limit of open file descriptors (sockets count as files), where it can be read.</summary>
internal static class DescriptorLimit
{
    /// <summary>The soft limit from /proc/self/limits on Linux; null elsewhere, or when it reads "unlimited".</summary>
    public static long? Soft()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/limits")) return null;
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
