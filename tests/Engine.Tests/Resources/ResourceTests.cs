/*
 * Loads text, sprites and templates by path, at once or asynchronously, and creates objects from
 * templates. The constructor lays out a temporary root with an assets folder inside it, and one
 * file beside that folder which no path may reach. Templates and sprites come from code instead:
 * tests register them with the host's runtime and then ask for them by the same kind of path. Two
 * small behaviours record what they saw, so that tests can check the order of events.
 */
using System.Collections;
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Resources;

public sealed class ResourceTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("nettlerun-assets-").FullName;
    private readonly HeadlessHost host = new();

    public ResourceTests()
    {
        var assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Lists"));
        // The file starts with a byte order mark that the loaded text must not contain, while its
        // line endings must come through unchanged.
        File.WriteAllText(Path.Combine(assets, "FilterWord_EN (version 1).txt"), "\uFEFFbad\r\nworse\n");
        File.WriteAllText(Path.Combine(assets, "Lists", "Email_Open_Beta.csv"), "a@b.c\n");
        // This file really exists next to the assets folder, so a null answer for "../secret"
        // shows that the path was refused and not merely missing.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        host.Runtime.Resources.AssetsFolder = assets;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Copies its placement during Awake, so a test can tell whether the object was positioned and
    /// parented before or after waking. Until Awake runs, ParentAtAwake stays null.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Vector3 PositionAtAwake;
        public Transform? ParentAtAwake;
        protected override void Awake()
        {
            PositionAtAwake = Transform.Position;
            ParentAtAwake = Transform.Parent;
        }
    }

    private sealed class AsyncLoader : Behaviour
    {
        public TextAsset? Loaded;
        /// <summary>
        /// Kept apart from Loaded, since a failed load would also leave that null and could not be
        /// told from a routine still waiting.
        /// </summary>
        public bool Finished;
        public IEnumerator Load(string path)
        {
            var request = Engine.Resources.LoadAsync<TextAsset>(path);
            yield return request;
            Loaded = request.Asset as TextAsset;
            Finished = true;
        }
    }

    /// <summary>
    /// The last case mixes a leading slash, a backslash and an extension, and still has to find the
    /// same file as the plain path.
    /// </summary>
    [Theory]
    [InlineData("FilterWord_EN (version 1)", "bad\r\nworse\n")]
    [InlineData("Lists/Email_Open_Beta", "a@b.c\n")]
    [InlineData("/Lists\\Email_Open_Beta.csv", "a@b.c\n")]
    public void Text_assets_load_by_path_without_extension(string path, string text)
    {
        var asset = Engine.Resources.Load<TextAsset>(path);
        Assert.NotNull(asset);
        Assert.Equal(text, asset.Text);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../secret")]
    [InlineData("Lists/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/secret")]
    [InlineData("")]
    public void Missing_or_escaping_paths_answer_null(string path)
    {
        Assert.Null(Engine.Resources.Load<TextAsset>(path));
        // Asking for object accepts a resource of whatever kind, so null here means that nothing
        // was found, not that the type was wrong.
        Assert.Null(Engine.Resources.Load<object>(path));
    }

    [Fact]
    public void Wrong_kind_answers_null()
    {
        host.Runtime.Templates.Register("Player Prefabs/Bob", _ => { });
        Assert.Null(Engine.Resources.Load<Sprite>("Player Prefabs/Bob"));
        Assert.Null(Engine.Resources.Load<Template>("FilterWord_EN (version 1)"));
        // The template is there after all, so the null for Sprite above came from the mismatch of
        // kinds.
        Assert.NotNull(Engine.Resources.Load<object>("Player Prefabs/Bob"));
    }

    [Fact]
    public void Sprites_are_made_on_first_load_and_kept()
    {
        int made = 0;
        // The counter shows when the factory runs: not on registration, once on the first load,
        // and not again on the second.
        host.Runtime.Resources.RegisterSprite("AvatarProfile/7", () => { made++; return new Sprite(new Image(2, 2, "7")); });
        Assert.Equal(0, made);
        var first = Engine.Resources.Load<Sprite>("AvatarProfile/7");
        Assert.Same(first, Engine.Resources.Load<Sprite>("AvatarProfile/7"));
        Assert.Equal(1, made);
        Assert.Equal("7", first!.Name);
    }

    [Fact]
    public void Async_loads_end_on_the_next_frame_and_routines_can_wait_for_them()
    {
        var request = Engine.Resources.LoadAsync<TextAsset>("Lists/Email_Open_Beta");
        // A missing asset must also finish its request, with a null Asset, or a routine waiting
        // for it would never go on.
        var missing = Engine.Resources.LoadAsync<TextAsset>("Nope");
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal("a@b.c\n", ((TextAsset)request.Asset!).Text);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);

        var loader = new GameObject("l").AddComponent<AsyncLoader>();
        loader.StartCoroutine(loader.Load("FilterWord_EN (version 1)"));
        Assert.True(host.StepUntil(() => loader.Finished, 5));
        Assert.Equal("FilterWord_EN (version 1)", loader.Loaded!.Name);
    }

    [Fact]
    public void Templates_instantiate_placed_and_parented_before_their_components_wake()
    {
        host.Runtime.Templates.Register("Player Prefabs/Bob", obj =>
        {
            obj.AddComponent<Probe>();
            // With worldPositionStays false the hat keeps its local placement and simply follows
            // its new parent.
            new GameObject("Hat").Transform.SetParent(obj.Transform, worldPositionStays: false);
        });
        var parent = new GameObject("Spawn");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var template = Engine.Resources.Load<Template>("Player Prefabs/Bob")!;
        // The position given is in world space. With the parent at x 10, a world x of 12 becomes a
        // local x of 2.
        var bob = Objects.Instantiate(template, new Vector3(12, 3, 0), 90f, parent.Transform);
        var probe = bob.GetComponent<Probe>()!;
        Assert.Equal("Bob", bob.Name);
        // The probe was added by the template's builder, yet its Awake already saw the final
        // position and parent, so waking is held back until the object is placed.
        Assert.Equal(new Vector3(12, 3, 0), probe.PositionAtAwake);
        Assert.Same(parent.Transform, probe.ParentAtAwake);
        Assert.Equal(new Vector3(2, 3, 0), bob.Transform.LocalPosition);
        Assert.Equal(90f, bob.Transform.Rotation);
        Assert.NotNull(bob.Transform.Find("Hat"));

        var second = Objects.Instantiate("Player Prefabs/Bob", Vector3.Zero)!;
        Assert.NotSame(bob, second);
        Assert.NotSame(probe, second.GetComponent<Probe>());
        // An unknown path gives null from this overload, so a caller has to check the result.
        Assert.Null(Objects.Instantiate("Player Prefabs/Nobody", Vector3.Zero));
    }

    [Fact]
    public void Instances_under_an_inactive_parent_wake_when_it_activates()
    {
        host.Runtime.Templates.Register("Thing", obj => obj.AddComponent<Probe>());
        var parent = new GameObject("p");
        parent.SetActive(false);
        var thing = Objects.Instantiate(host.Runtime.Templates.Get("Thing")!, parent.Transform);
        Assert.False(thing.ActiveInHierarchy);
        // The parent is already set at this point; null shows that Awake has not run yet.
        Assert.Null(thing.GetComponent<Probe>()!.ParentAtAwake);
        parent.SetActive(true);
        Assert.Same(parent.Transform, thing.GetComponent<Probe>()!.ParentAtAwake);
    }
}
