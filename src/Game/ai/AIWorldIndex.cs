using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Ai;

/// <summary>
/// What the bots' world queries search: the active objects of the loaded scenes and the mode components on them,
/// collected by one walk per frame shared by every bot, into lists that are reused so the walk allocates nothing.
/// </summary>
public sealed class AIWorldIndex : Behaviour
{
    private int refreshedFrame = -1;

    // Sized past what an arena holds, so the walk does not grow them mid-match as pickups come and go.
    public readonly List<GameObject> objects = new(1024);
    public readonly List<NameSystem> nameSystems = new(8);
    public readonly List<ChestStomp> chestStomps = new(8);
    public readonly List<BombStomp> bombStomps = new(8);
    public readonly List<LetterController> letters = new(32);
    public readonly List<TrophyController> trophies = new(8);
    public LetterTile? letterTile;
    public WordTileSpawner? wordTileSpawner;
    public Chest? chest;
    public ChestSpawner? chestSpawner;

    /// <summary>The scene's index, made on first use.</summary>
    public static AIWorldIndex For(Component asker)
    {
        var index = Objects.FindObjectOfType<AIWorldIndex>();
        if (index is not null) return index;
        var go = new GameObject("AI World Index");
        return go.AddComponent<AIWorldIndex>();
    }

    /// <summary>Walks the scenes unless this frame already did.</summary>
    public void Refresh()
    {
        int frame = Runtime.Time.FrameCount;
        if (frame == refreshedFrame) return;
        refreshedFrame = frame;
        objects.Clear();
        nameSystems.Clear();
        chestStomps.Clear();
        bombStomps.Clear();
        letters.Clear();
        trophies.Clear();
        letterTile = null;
        wordTileSpawner = null;
        chest = null;
        chestSpawner = null;
        var scenes = Runtime.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        }
    }

    private void Visit(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        objects.Add(go);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is Behaviour { Enabled: false }) continue;
            switch (c)
            {
                case NameSystem n: nameSystems.Add(n); break;
                case ChestStomp cs: chestStomps.Add(cs); break;
                case BombStomp b: bombStomps.Add(b); break;
                case LetterController l: letters.Add(l); break;
                case TrophyController t: trophies.Add(t); break;
                case LetterTile tile: letterTile ??= tile; break;
                case WordTileSpawner w: wordTileSpawner ??= w; break;
                case Chest ch: chest ??= ch; break;
                case ChestSpawner sp: chestSpawner ??= sp; break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);
    }
}
