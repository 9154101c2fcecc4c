/*
 * Resolves a path to a template, sprite or text asset, with every lookup going through the
 * normalised key. Load tries the three sources in that order, skipping those the requested type
 * cannot hold. Registered sprites live apart from those read from files, so changing AssetsFolder
 * drops only the file caches. LoadAsync just queues a request; Step, called as frames advance,
 * runs the same Load later and completes it.
 */
namespace Nettlerun.Engine;

/// <summary>
/// Resources of one runtime by path: templates from the runtime's catalogue, sprites registered by the
/// content code, and text files from the assets folder. A path with nothing behind it answers null.
/// </summary>
public sealed class ResourceSystem
{
    /// <summary>
    /// Tried in this order, and the first existing file wins: with both names.txt and names.csv
    /// present, "names" reads names.txt.
    /// </summary>
    private static readonly string[] textExtensions = { "", ".txt", ".csv", ".json", ".bytes" };

    private readonly EngineRuntime runtime;
    /// <summary>
    /// Factories not yet run. A key is held either here or in sprites, since registering in one
    /// removes it from the other.
    /// </summary>
    private readonly Dictionary<string, Func<Sprite>> spriteFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> fileSprites = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> pending = new();
    private string? assetsFolder;
    /// <summary>
    /// Kept apart from assetsFolder because null is a valid answer: a failed search is not
    /// repeated.
    /// </summary>
    private bool assetsFolderSearched;

    internal ResourceSystem(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// The folder text assets are read from: by default the first "assets" folder found in the app's base
    /// directory or one of its parents (the repository's, when run from a build output folder).
    /// </summary>
    public string? AssetsFolder
    {
        get
        {
            if (!assetsFolderSearched)
            {
                assetsFolderSearched = true;
                assetsFolder = FindAssetsFolder(AppContext.BaseDirectory);
            }
            return assetsFolder;
        }
        set
        {
            // Marks the search as done, so an assigned null means no folder at all rather than a
            // new search.
            assetsFolderSearched = true;
            assetsFolder = value is null ? null : Path.GetFullPath(value);
            // Both caches hold content of the former folder; registered sprites do not depend on
            // it and stay.
            texts.Clear();
            fileSprites.Clear();
        }
    }

    public void RegisterSprite(string path, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var key = Key(path);
        sprites[key] = sprite;
        // The latest registration wins, so a waiting factory for this key is dropped.
        spriteFactories.Remove(key);
    }

    /// <summary>Registers a sprite drawn on first use, so art nobody asks for is never made.</summary>
    public void RegisterSprite(string path, Func<Sprite> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var key = Key(path);
        spriteFactories[key] = factory;
        // LoadSprite looks in sprites first, so an older sprite left there would hide the new
        // factory.
        sprites.Remove(key);
    }

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>
    /// A malformed path answers null here, whereas registering under one throws. The type tests
    /// accept base types too: asking for object returns the template if there is one, then the
    /// sprite, then the text.
    /// </summary>
    public object? Load(string path, Type type)
    {
        var key = ResourcePath.Normalize(path);
        if (key is null) return null;
        if (type.IsAssignableFrom(typeof(Template)) && runtime.Templates.Get(key) is { } template) return template;
        if (type.IsAssignableFrom(typeof(Sprite)) && LoadSprite(key) is { } sprite) return sprite;
        if (type.IsAssignableFrom(typeof(TextAsset)) && LoadText(key) is { } text) return text;
        return null;
    }

    /// <summary>Starts a load that ends on the next frame, before routines resume.</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    /// <summary>
    /// The path is not checked yet; a bad one ends as a completed request with a null asset.
    /// </summary>
    public ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(path, type, runtime.Time.FrameCount);
        pending.Add(request);
        return request;
    }

    internal void Step()
    {
        if (pending.Count == 0) return;
        int frame = runtime.Time.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            var request = pending[i];
            // A request made in frame 5 is passed over for the rest of frame 5 and served once the
            // count reaches 6.
            if (request.RequestedFrame >= frame) continue;
            // Removed before loading and completing, so a Completed handler may queue new
            // requests; these carry the current frame and wait. Stepping i back keeps the entry
            // that moved into this place from being skipped.
            pending.RemoveAt(i--);
            object? asset = null;
            try
            {
                asset = Load(request.Path, request.Type);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            // Completes even after an exception, with a null asset, so that a routine waiting on
            // the request can go on.
            request.Complete(asset);
        }
    }

    /// <summary>
    /// Looks in order at registered sprites, factories, sprites already read, and then a .png file,
    /// so a registered sprite takes precedence over a file with the same key.
    /// </summary>
    private Sprite? LoadSprite(string key)
    {
        if (sprites.TryGetValue(key, out var sprite)) return sprite;
        // The factory is taken out before it runs, so it runs at most once, even if it throws or
        // asks for its own key.
        if (spriteFactories.Remove(key, out var factory))
        {
            sprite = factory();
            sprites[key] = sprite;
            return sprite;
        }
        if (fileSprites.TryGetValue(key, out sprite)) return sprite;
        var file = AssetFile(key + ".png");
        if (file is null) return null;
        try
        {
            var name = Path.GetFileNameWithoutExtension(file);
            sprite = new Sprite(ImageDecoder.Decode(File.ReadAllBytes(file), name), name: name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Sprite \"{key}\" could not be read: {ex.Message}");
            // Failures are not cached: the next load reads the file again and may warn again.
            return null;
        }
        fileSprites[key] = sprite;
        return sprite;
    }

    /// <summary>The file under the assets folder for a normalised key, or null when absent.</summary>
    private string? AssetFile(string relative)
    {
        var root = AssetsFolder;
        if (root is null) return null;
        // The separator makes the prefix test stop at a folder boundary: without it, a file in
        // "/game/assets-old" would count as inside "/game/assets".
        var rootWithSlash = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var file = Path.GetFullPath(Path.Combine(root, relative));
        // Tested on the full path, after any relative segments have been resolved.
        return file.StartsWith(rootWithSlash, StringComparison.Ordinal) && File.Exists(file) ? file : null;
    }

    private TextAsset? LoadText(string key)
    {
        if (texts.TryGetValue(key, out var cached)) return cached;
        foreach (var extension in textExtensions)
        {
            var file = AssetFile(key + extension);
            if (file is null) continue;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (IOException ex)
            {
                Log.Warning($"Resource \"{key}\" could not be read: {ex.Message}");
                // An unreadable file ends the search; later extensions are not tried in its place.
                return null;
            }
            catch (UnauthorizedAccessException ex)
            {
                Log.Warning($"Resource \"{key}\" could not be read: {ex.Message}");
                return null;
            }
            var asset = new TextAsset(Path.GetFileNameWithoutExtension(file), bytes);
            texts[key] = asset;
            return asset;
        }
        return null;
    }

    /// <summary>
    /// For registration, where an invalid path is an error by the caller, unlike in Load.
    /// </summary>
    private static string Key(string path)
        => ResourcePath.Normalize(path) ?? throw new ArgumentException($"\"{path}\" is not a valid resource path.", nameof(path));

    private static string? FindAssetsFolder(string start)
    {
        // Goes from the start folder upwards, so the nearest match wins; Parent is null at the
        // root, which ends the loop.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
