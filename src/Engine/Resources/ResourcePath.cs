namespace Nettlerun.Engine;

/// <summary>
/// Resource paths are relative, slash-separated and stay inside the assets folder: paths are often built
/// from data (an emote id, an avatar id), so ".." and rooted forms are refused rather than resolved.
/// </summary>
internal static class ResourcePath
{
    /// <summary>The canonical form ("A/B"), or null when the path is empty or could leave the folder.</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/').Trim('/');
        if (p.Length == 0 || p.Contains(':') || p.Contains('\0')) return null;
        foreach (var segment in p.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return null;
        return p;
    }
}
