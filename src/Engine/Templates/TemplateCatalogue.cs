namespace Nettlerun.Engine;

/// <summary>The templates of one runtime by resource path.</summary>
public sealed class TemplateCatalogue
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public Template Register(string path, Action<GameObject> build) => Register(new Template(path, build));

    /// <summary>Adds or replaces the template under its path.</summary>
    public Template Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        templates[template.Path] = template;
        return template;
    }

    public bool Contains(string path) => Get(path) is not null;

    /// <summary>The template under the path, or null when none is registered.</summary>
    public Template? Get(string path)
    {
        var key = ResourcePath.Normalize(path);
        return key is not null && templates.TryGetValue(key, out var t) ? t : null;
    }

    public IEnumerable<string> Paths => templates.Keys;
}
