namespace SkyCab.Persistence.CrashWriter;

/// <summary>How the tests that kill this writer start it.</summary>
public static class CrashWriterLauncher
{
    /// <summary>The dotnet that runs the calling tests, so the writer runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
