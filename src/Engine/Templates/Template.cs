namespace Nettlerun.Engine;

/// <summary>
/// A registered object factory found by resource path ("Player Prefabs/Bob"). Instantiating one makes a
/// fresh object already placed and parented, then lets <see cref="Build"/> add its components and children,
/// so their creation steps see the final position.
/// </summary>
public sealed class Template
{
    public Template(string path, Action<GameObject> build)
    {
        Path = ResourcePath.Normalize(path) ?? throw new ArgumentException($"\"{path}\" is not a valid resource path.", nameof(path));
        Build = build ?? throw new ArgumentNullException(nameof(build));
        int slash = Path.LastIndexOf('/');
        Name = slash < 0 ? Path : Path[(slash + 1)..];
    }

    public string Path { get; }

    /// <summary>The last segment of the path; instantiated objects carry it as their name.</summary>
    public string Name { get; }

    public Action<GameObject> Build { get; }

    public override string ToString() => Path;
}
