using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Tests.Match;

namespace Nettlerun.Game.Tests.Steal;

/// <summary>An offline steal arena: the match arena's ground, characters with the steal stomp and a name, and the letter box.</summary>
internal sealed class StealArena : IDisposable
{
    public StealArena()
    {
        LetterTemplates.Register(Arena.Runtime, null);
    }

    public MatchArena Arena { get; } = new();

    public CharacterRemake Spawn(string name, Vector2 feet, string playerId = "Player1")
    {
        var character = Arena.SpawnWith<StealStomp>(feet, playerId);
        LetterTemplates.EquipName(character.GameObject, name).Enabled = true;
        return character;
    }

    public static NameSystem Names(Component c) => c.GetComponent<NameSystem>()!;

    public static StealStomp Stomp(Component c) => c.GetComponent<StealStomp>()!;

    public static string Shown(Component c) => Names(c).playerNameUI!.Text;

    /// <summary>Fills the name's slots with the given letters (offline), rebuilding the label.</summary>
    public static void Give(Component c, string letters)
    {
        var names = Names(c);
        foreach (char letter in letters) names.CompareLetter(letter.ToString());
        names.ReplacePlayerName();
    }

    public void Step(int frames = 1) => Arena.Step(frames);

    public void StepSeconds(float seconds) => Arena.StepSeconds(seconds);

    public void Dispose() => Arena.Dispose();
}
