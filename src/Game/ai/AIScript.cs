/*
 * Steers one bot by keeping a single movement target and handing it to the goal walker whenever
 * the navigation agent goes idle. Tree tasks push candidates into the queue, read the preferred
 * one back and set it as the target; without a target, a started bot falls back to a random flee
 * spot. The searches measure from the bot's character and read lists from a world index that all
 * bots share, walked at most once per frame. Some yes-or-no checks also change the target, so
 * asking them is not free of side effects.
 */
using System.Numerics;
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Ai;

/// <summary>
/// A bot's brain, on its navigation-agent object: its current movement target, the queue of candidates the
/// tree's tasks push, and the world queries they use. With nothing to chase it wanders to a random flee spot.
/// </summary>
public class AIScript : Behaviour
{
    public Transform? target;
    public BehaviourTree? letterMode, bombMode, chestMode, survivalMode;
    public NavAgent? navAgent;
    public VTGoalWalker? goalWalker;
    public NavRandomWalk? randomWalk;
    public bool isStarted;
    /// <summary>
    /// Start replaces this instance, so candidates pushed earlier are lost and a reference kept
    /// from before then points at a dead queue.
    /// </summary>
    public PriorityQueue queue = new();

    private FleeSpots? fleeSpots;
    private AIWorldIndex? world;

    /// <summary>The bot's own character: the parent of this object.</summary>
    public Transform Character => Transform.Parent ?? Transform;

    /// <summary>
    /// Clears target and queue but leaves isStarted alone, so a tree toggled before Start still
    /// sets the bot wandering. A randomWalk assigned beforehand is kept, while goalWalker is looked
    /// up again regardless.
    /// </summary>
    protected override void Start()
    {
        target = null;
        queue = new PriorityQueue();
        navAgent = GetComponent<NavAgent>();
        goalWalker = GetComponent<VTGoalWalker>();
        randomWalk ??= GetComponent<NavRandomWalk>();
    }

    protected override void Update()
    {
        // If no flee spot is found the target stays null and the draw is repeated next frame. A
        // spot found here can reach the walker in the same call, through the idle check below.
        if (target is null && isStarted) RandomWalk();
        // A target outlives the path towards it: an agent that goes idle, whether it arrived or
        // was stopped, is sent to the same target again.
        if (navAgent is { IsIdle: true } && target is not null)
        {
            if (randomWalk is not null) randomWalk.Enabled = true;
            goalWalker?.SetGoal(target);
        }
    }

    // Targets ---------------------------------------------------------------------------------

    public void SetTarget(Transform? newTarget)
    {
        // Null means wander. Only the target changes here; the walker keeps its previous goal
        // until Update finds the agent idle.
        if (newTarget is null)
        {
            RandomWalk();
            return;
        }
        if (randomWalk is not null) randomWalk.Enabled = true;
        target = newTarget;
        goalWalker?.SetGoal(newTarget);
    }

    /// <summary>A random flee spot becomes the target; the per-frame step hands it to the goal walker.</summary>
    public void RandomWalk() => target = GetRandomFleeSpot();

    /// <summary>
    /// Draws evenly without excluding the current spot, so the same one can come up twice running.
    /// Returns null when the scene has no flee spots.
    /// </summary>
    public Transform? GetRandomFleeSpot()
    {
        var spots = FindFleeSpots()?.GetFleeTargetTransform();
        if (spots is null || spots.Length == 0) return null;
        return spots[Runtime.Random.Range(0, spots.Length)];
    }

    public FleeSpots? FindFleeSpots()
    {
        // A destroyed object still passes a plain null test, so IsDestroyed is checked too before
        // the cached reference is reused.
        if (fleeSpots is null || fleeSpots.IsDestroyed) fleeSpots = Objects.FindObjectOfType<FleeSpots>();
        return fleeSpots;
    }

    public void ToggleLetterModeBehaviorActive(bool active) => Toggle(letterMode, active);

    public void ToggleBombModeBehaviorActive(bool active) => Toggle(bombMode, active);

    public void ToggleChestModeBehaviorActive(bool active) => Toggle(chestMode, active);

    public void ToggleSurvivalModeBehaviorActive(bool active) => Toggle(survivalMode, active);

    /// <summary>
    /// Switching a tree off, or toggling one that was not assigned, also sets isStarted, and
    /// nothing in this class clears it. The other trees are left as they are, so the caller must
    /// switch off the previous mode's tree.
    /// </summary>
    private void Toggle(BehaviourTree? tree, bool active)
    {
        if (tree is not null) tree.Enabled = active;
        isStarted = true;
    }

    public bool IsReachedGoal() => navAgent is { IsOnGoalSegment: true };

    /// <summary>
    /// Also true when no path was ever started or there is no agent, whereas IsReachedGoal answers
    /// false without an agent.
    /// </summary>
    public bool IsArrivedOnGoal() => navAgent is null || !navAgent.IsFollowingPath;

    public void AddQueue(Target item) => queue.Enqueue(item);

    public void RemoveQueue(EnumPriority priority) => queue.Dequeue(priority);

    /// <summary>
    /// Only reports the queue's choice; the bot does not head there until the caller passes it to
    /// SetTarget.
    /// </summary>
    public Transform? GetTargetPriority() => queue.GetPriority();

    // World queries ---------------------------------------------------------------------------

    private AIWorldIndex World
    {
        // The lists behind this are shared by every bot and refilled in place, so read them within
        // the frame and do not modify or keep them. An object spawned after the frame's walk is
        // not seen until the next frame.
        get
        {
            if (world is null || world.IsDestroyed) world = AIWorldIndex.For(this);
            world.Refresh();
            return world;
        }
    }

    private float DistanceTo(Transform other) => Vector3.Distance(Character.Position, other.Position);

    /// <summary>
    /// The component sits on the character itself, or on a descendant whose nearest character is
    /// this one. Comparing roots first spares the parent search for unrelated objects.
    /// </summary>
    private bool IsOwn(Component c) => c.Transform == Character || c.Transform.Root == Character.Root && c.GetComponentInParent<Platformer.Character>()?.Transform == Character;

    /// <summary>
    /// The range is inclusive and the first of equals wins: with range 6 and distances 7, 5 and 5,
    /// the first 5 is returned.
    /// </summary>
    public Transform? FindClosestInRange(string tag, float range)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        var objects = World.objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.CompareTag(tag) || go.Transform == Character) continue;
            float d = DistanceTo(go.Transform);
            if (d > range || d >= bestDistance) continue;
            best = go.Transform;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>
    /// No distance is checked, despite the name. The spawner's flag and an indexed tile are both
    /// required, since the index skips inactive objects.
    /// </summary>
    public Transform? FindWordTileInRange()
    {
        var w = World;
        return w.wordTileSpawner is { wordTileExist: true } && w.letterTile is not null ? w.letterTile.Transform : null;
    }

    public Transform? FindChest()
    {
        var w = World;
        return w.chestSpawner is { ChestExist: true } && w.chest is not null ? w.chest.Transform : null;
    }

    public Transform? FindCollectibleLetterInRange(float range)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        var letters = World.letters;
        for (int i = 0; i < letters.Count; i++)
        {
            float d = DistanceTo(letters[i].Transform);
            if (d > range || d >= bestDistance) continue;
            best = letters[i].Transform;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>
    /// Searches the whole arena, with no range limit.
    /// </summary>
    public Transform? FindCollectibleTrophy()
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        var trophies = World.trophies;
        for (int i = 0; i < trophies.Count; i++)
        {
            float d = DistanceTo(trophies[i].Transform);
            if (d >= bestDistance) continue;
            best = trophies[i].Transform;
            bestDistance = d;
        }
        return best;
    }

    public Transform? FindClosestTarget(Transform[] targets) => FindClosestTarget((IReadOnlyList<Transform>)targets);

    /// <summary>
    /// Does not filter out the bot itself, so callers must leave it off the list. An empty list
    /// gives null.
    /// </summary>
    public Transform? FindClosestTarget(IReadOnlyList<Transform> targets)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            float d = DistanceTo(targets[i]);
            if (d >= bestDistance) continue;
            best = targets[i];
            bestDistance = d;
        }
        return best;
    }

    /// <summary>
    /// Players are found by their ChestStomp; the index leaves out disabled ones, so a player whose
    /// component is off is not considered.
    /// </summary>
    public Transform? FindClosestChestPlayer()
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        var stomps = World.chestStomps;
        for (int i = 0; i < stomps.Count; i++)
        {
            var c = CharacterOf(stomps[i]);
            if (c == Character) continue;
            float d = DistanceTo(c);
            if (d >= bestDistance) continue;
            best = c;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>
    /// Returns the first holder in index order, not the closest, and never the bot itself.
    /// </summary>
    public Transform? FindPlayerWithTrophy()
    {
        var stomps = World.chestStomps;
        for (int i = 0; i < stomps.Count; i++)
        {
            var c = CharacterOf(stomps[i]);
            if (c != Character && stomps[i].HasTrophy) return c;
        }
        return null;
    }

    /// <summary>
    /// Unlike the trophy search, this can return the bot's own character.
    /// </summary>
    public Transform? FindPlayerWithBomb()
    {
        var stomps = World.bombStomps;
        for (int i = 0; i < stomps.Count; i++)
            if (stomps[i].HasBomb) return CharacterOf(stomps[i]);
        return null;
    }

    /// <summary>
    /// Starting from the bot's own count means only a player with strictly more qualifies: with 3
    /// own letters and others at 3, 5 and 5, the first 5 is chosen.
    /// </summary>
    public Transform? FindPlayerWithMostLetter()
    {
        var names = World.nameSystems;
        int own = LetterCount(OwnNames());
        NameSystem? choice = null;
        int choiceCount = own;
        for (int i = 0; i < names.Count; i++)
        {
            if (IsOwn(names[i])) continue;
            int count = LetterCount(names[i]);
            if (count <= choiceCount) continue;
            choice = names[i];
            choiceCount = count;
        }
        return choice is null ? null : CharacterOf(choice);
    }

    /// <summary>
    /// Scratch list reused between calls to avoid allocating; its contents mean nothing outside
    /// FindPlayerWithDifferentLetter.
    /// </summary>
    private readonly List<Transform> differentLetterPlayers = new(4);

    public Transform? FindPlayerWithDifferentLetter()
    {
        var names = World.nameSystems;
        var own = OwnNames();
        int ownCount = LetterCount(own);
        differentLetterPlayers.Clear();
        for (int i = 0; i < names.Count; i++)
        {
            if (IsOwn(names[i])) continue;
            int count = LetterCount(names[i]);
            if (count > ownCount || HoldsSlotNotAmong(names[i], count, own)) differentLetterPlayers.Add(CharacterOf(names[i]));
        }
        return FindClosestTarget(differentLetterPlayers);
    }

    /// <summary>The player holds a letter the bot could take: more letters than the bot, or one the bot lacks.</summary>
    public bool IsCarryingLetter(NameSystem player)
    {
        int count = LetterCount(player);
        if (count == 0) return false;
        var own = OwnNames();
        if (LetterCount(own) < count) return true;
        return HoldsSlotNotAmong(player, count, own);
    }

    public bool IsCarryingBomb(BombStomp player) => Carrying(player.HasBomb);

    public bool IsCarryingTrophy(ChestStomp player) => Carrying(player.HasTrophy);

    public bool IsTargetedByMissile(TowerStomp player) => player.IsTargeted;

    /// <summary>
    /// A false answer discards the current target and draws a new flee spot on every call, so
    /// repeated asking keeps changing the destination. A true answer leaves the target alone.
    /// </summary>
    private bool Carrying(bool carrying)
    {
        if (carrying)
        {
            if (randomWalk is not null) randomWalk.Enabled = true;
        }
        else
        {
            target = null;
            RandomWalk();
        }
        return carrying;
    }

    private NameSystem? OwnNames() => Character.GameObject.GetComponent<NameSystem>();

    /// <summary>
    /// Stomp and name components may sit below the character object, so the owner is looked up
    /// through the parents; without one, the component's own transform stands in.
    /// </summary>
    private static Transform CharacterOf(Component c)
    {
        var character = c.GetComponentInParent<Platformer.Character>();
        return character is not null ? character.Transform : c.Transform;
    }

    /// <summary>The letters held: the slots joined without separator.</summary>
    public static int LetterCount(NameSystem? names)
    {
        if (names is null) return 0;
        int count = 0;
        var slots = names.CurrentLetterList;
        // Counts characters, not filled slots: "A", "" and "BC" give 3, and a null slot adds
        // nothing.
        for (int i = 0; i < slots.Length; i++) count += slots[i]?.Length ?? 0;
        return count;
    }

    // Among the player's first `count` slots, one whose value (empty included) the bot's slots do not hold.
    private static bool HoldsSlotNotAmong(NameSystem player, int count, NameSystem? own)
    {
        // Null and empty slots compare as equal. With player slots "A", "B", "", a count of 2 and
        // own slots "A", "", "", the "A" is matched and the "B" is not, so the answer is true.
        var slots = player.CurrentLetterList;
        var ownSlots = own?.CurrentLetterList ?? Array.Empty<string>();
        for (int i = 0; i < count && i < slots.Length; i++)
        {
            bool found = false;
            for (int j = 0; j < ownSlots.Length && !found; j++) found = string.Equals(ownSlots[j] ?? string.Empty, slots[i] ?? string.Empty, StringComparison.Ordinal);
            if (!found) return true;
        }
        return false;
    }
}
