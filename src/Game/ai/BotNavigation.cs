using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Ai;

/// <summary>
/// An arena's navigation for the bots: the graph world with the level's links, the four flee spots and the
/// world index. The graph is built for the first bot that moves, from that character's size, jump and speed.
/// </summary>
public sealed class BotNavigation : Behaviour
{
    public NavigationWorld? world;
    public bool builtForCharacter;

    /// <summary>Adds the arena's navigation objects; called once by the arena builder.</summary>
    public static BotNavigation Equip(ArenaLayout layout)
    {
        var go = new GameObject("Bot Navigation");
        var navigation = go.AddComponent<BotNavigation>();
        var world = go.AddComponent<NavigationWorld>();
        navigation.world = world;
        foreach (var link in layout.NavigationLinks)
        {
            if (!NavLinkTypes.TryParse(link.Type, out var type)) continue;
            world.LinkDefinitions.Add(new NavLinkDefinition(type, link.From, link.To));
        }
        go.AddComponent<FleeSpots>().fleeTargetTransform = layout.FleeSpots.ToArray();
        go.AddComponent<AIWorldIndex>();
        return navigation;
    }

    /// <summary>Builds the graph for this character's build unless a bot did already.</summary>
    public static void Prepare(Character character)
    {
        var navigation = Objects.FindObjectOfType<BotNavigation>();
        if (navigation is null || navigation.builtForCharacter || navigation.world is null) return;
        navigation.builtForCharacter = true;
        navigation.world.Settings = KitNavSettings.From(character);
        navigation.world.Build();
    }
}
