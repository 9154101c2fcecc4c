/*
 * Runs two clients in one process and checks that decisions taken on one of them reach the other.
 * Each peer has its own runtime, templates and letter box, and Pump or Require advances the room
 * so that messages arrive. Code that looks up or creates engine objects works on the current
 * runtime, so tests call MakeCurrent before acting on a peer. Characters are changed through their
 * owner's copy, and peer.Copy finds the matching one elsewhere.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;
using static Nettlerun.Game.Tests.Steal.StealArena;

namespace Nettlerun.Game.Tests.Steal;

/// <summary>
/// A room master and one other client through the in-process room server, each with the letter box and the
/// steal characters: every name change, decided on one client, shows the same on both.
/// </summary>
public sealed class OnlineLetterTests : IDisposable
{
    private static readonly Vector3[] Places = { new(-4, 3, 0), new(4, 3, 0) };
    private readonly MatchRoom room = new(2);
    /// <summary>
    /// In the order of room.Peers: 0 belongs to the first master, 1 to the other client.
    /// </summary>
    private readonly List<WordTileSpawner> spawners = new();

    /// <summary>
    /// Gives both peers the same prefab paths, so that an object instantiated by one client can be
    /// built by the other. Each path is registered twice: as a local template, and as a network
    /// prefab that instantiates that template.
    /// </summary>
    public OnlineLetterTests()
    {
        var entry = MatchArena.Cosmetics.characters[0];
        for (int i = 0; i < room.Peers.Count; i++)
        {
            var peer = room.Peers[i];
            var runtime = peer.Runtime;
            runtime.MakeCurrent();
            // Different seeds: a client that drew for itself would not agree with the other by chance.
            runtime.Random.Reseed(40 + i * 13);
            foreach (var name in new[] { "ANNA", "NAT" })
            {
                string path = "Steal Prefabs/" + name;
                runtime.Templates.Register(path, go =>
                {
                    CharacterTemplates.Build(go, entry, typeof(StealStomp));
                    LetterTemplates.EquipName(go, name).Enabled = true;
                });
                peer.Client.Prefabs.Register(path, () => Objects.Instantiate(runtime.Templates.Get(path)!));
            }
            LetterTemplates.Register(runtime, peer.Client);
            spawners.Add(LetterTemplates.BuildLetterBox(runtime, Places, 900, 901));
        }
        room.Pump(3);
    }

    public void Dispose() => room.Dispose();

    /// <summary>
    /// The peer that starts as master. It is a fixed index and does not follow the role when this
    /// client disconnects.
    /// </summary>
    private MatchRoom.Peer Master => room.Peers[0];

    private MatchRoom.Peer Other => room.Peers[1];

    private CharacterRemake Spawn(MatchRoom.Peer owner, string name, Vector2 feet) => room.Spawn(owner, feet, "Steal Prefabs/" + name);

    private string[] SlotsOn(MatchRoom.Peer peer, CharacterRemake any) => Names(peer.Copy(any)).CurrentLetterList;

    /// <summary>
    /// Tests label and slots on each peer, since either could be right while the other is stale.
    /// Any client's copy of the character may be passed.
    /// </summary>
    private bool Agree(CharacterRemake c, string shown) => room.Peers.TrueForAll(p => Shown(p.Copy(c)) == shown && string.Concat(SlotsOn(p, c)) == shown);

    /// <summary>
    /// Finds the peer that owns the character by its view id and fills the name there, whichever
    /// copy was passed. The other client learns of it through messages, so callers wait with
    /// Require before relying on it.
    /// </summary>
    private void Hold(CharacterRemake c, string letters)
    {
        var owner = room.Peers.Find(p => p.Client.FindView(c.GetComponent<NetworkView>()!.ViewId)!.IsMine)!;
        owner.Runtime.MakeCurrent();
        var names = Names(owner.Copy(c));
        foreach (char l in letters) names.CompareLetter(l.ToString());
        names.InvokeReplacePlayerNameRPC();
    }

    [Fact]
    public void A_letter_the_master_hands_out_and_a_stomp_steal_show_the_same_names_on_both_clients()
    {
        var nat = Spawn(Other, "NAT", new Vector2(-6, 0));
        var anna = Spawn(Master, "ANNA", new Vector2(6, 0));
        room.Pump(3);

        // A letter dropped on the other client's character: the master draws it, that character's owner fills the name.
        Master.Runtime.MakeCurrent();
        // The letter travels as instantiation data, which is how the other client's copy also
        // comes to read "t".
        Master.Client.InstantiateRoomObject(LetterTemplates.PickupPath, new Vector3(-6, 0.4f, 0), 0f, new object?[] { "t" });
        room.Pump(3);
        Assert.True(room.Peers.TrueForAll(p => Objects.FindObjectOfType<LetterController>() is not null));
        foreach (var p in room.Peers)
        {
            p.Runtime.MakeCurrent();
            Assert.Equal("t", Objects.FindObjectOfType<LetterController>()!.Letter);
        }
        // With the 3 frames above this makes 293, just short of the 300 that 5 s take at 60 frames
        // a second.
        room.Pump(290);
        Assert.True(Agree(nat, ""), "not pickable before 5 s");
        room.Require(() => Agree(nat, "T"), "the letter reaches the name on both clients");

        // Nat holds N and T, with the A between them still missing, so the shown name is "NT".
        Hold(nat, "N");
        room.Require(() => Agree(nat, "NT"), "the owner's fill shows on both");

        // The master's character stomps the other's: the stealer's client decides and both see the move.
        room.Pump(10);
        Master.Runtime.MakeCurrent();
        // Places anna above nat. Her empty name wants A and N while nat has N and T, so N is the
        // one letter that can pass between them.
        anna.Transform.Position = new Vector3(-6, 3.5f, 0);
        room.Pump(2);
        anna.GetComponent<VTInputManager>()!.StompButtonDown();
        room.Require(() => Agree(anna, "N") && Agree(nat, "T"), "the steal shows on both clients");
        room.Require(() => room.Peers.TrueForAll(p => p.Copy(nat).GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze)), "the victim is paralysed on both");
        // Waits on after the result, so that a late or repeated message that moved a second letter
        // would show.
        room.Pump(30);
        Assert.True(Agree(anna, "N") && Agree(nat, "T"));
        room.Peers.ForEach(p => p.Runtime.MakeCurrent());
    }

    [Fact]
    public void A_hazard_s_lost_letter_is_drawn_once_and_shown_on_every_client()
    {
        var anna = Spawn(Other, "ANNA", new Vector2(0, 0));
        room.Pump(3);
        Hold(anna, "ANNA");
        room.Require(() => Agree(anna, "ANNA"), "the name is full on both");
        // As a hazard's hit does: the owner's copy and, through the hit call, every other copy.
        foreach (var p in room.Peers)
        {
            p.Runtime.MakeCurrent();
            Names(p.Copy(anna)).DeleteLetter();
        }
        // A fixed wait, because the outcome is unknown: drawing an A leaves "NN" and drawing an N
        // leaves "AA". The owner's copy is read first and the others are compared with it.
        room.Pump(20);
        string shown = Shown(Other.Copy(anna));
        Assert.True(shown is "NN" or "AA", "one letter drawn, lost in both positions: " + shown);
        Assert.True(Agree(anna, shown));
    }

    [Fact]
    public void A_box_stomped_on_the_other_client_is_decided_by_the_master_and_releases_the_same_letter_everywhere()
    {
        var nat = Spawn(Other, "NAT", new Vector2(-12, 0));
        room.Pump(2);
        // The start event is raised once per peer, with that peer's runtime current, before
        // spawning is allowed on both.
        foreach (var p in room.Peers)
        {
            p.Runtime.MakeCurrent();
            MultiplayerLevelManagerRemake.RaiseStartOnlineMultiplayer();
        }
        spawners.ForEach(s => s.canSpawn = true);
        room.Require(() => spawners.TrueForAll(s => s.wordTileExist && s.letterTile!.TileInGround), "the box is placed and lands on both");
        // The runtimes have different seeds, so equal places mean that one draw was shared.
        Assert.Equal(spawners[0].CurrentTilePosition, spawners[1].CurrentTilePosition);
        int hitPlace = spawners[0].CurrentTilePosition;

        var at = spawners[1].letterTile!.Transform.Position;
        Other.Runtime.MakeCurrent();
        // Nat is moved and made to stomp on the client that owns the character, while the box's
        // fate is the master's to decide.
        nat.Transform.Position = new Vector3(at.X, at.Y + 2.5f, 0);
        room.Pump(2);
        nat.GetComponent<VTInputManager>()!.StompButtonDown();
        room.Require(() => room.Peers.TrueForAll(p =>
        {
            p.Runtime.MakeCurrent();
            return Objects.FindObjectOfType<LetterController>() is not null;
        }), "the letter appears on both clients");
        var letters = room.Peers.ConvertAll(p =>
        {
            p.Runtime.MakeCurrent();
            return Objects.FindObjectOfType<LetterController>()!.Letter;
        });
        // Nat is the only character in the room, so the letter must be one that this name lacks.
        Assert.Contains(letters[0], "NAT", StringComparison.Ordinal);
        Assert.Equal(letters[0], letters[1]);
        room.Require(() => room.Peers.TrueForAll(p => p.Copy(nat).GetComponent<CharacterActionCounter>()!.GetActionCounter().destroyBox == 1), "one box counted on both");
        room.Require(() => spawners.TrueForAll(s => s.wordTileExist), "the box comes back");
        Assert.Equal(spawners[0].CurrentTilePosition, spawners[1].CurrentTilePosition);
        Assert.NotEqual(hitPlace, spawners[0].CurrentTilePosition);
        // More frames give a duplicate hit message time to arrive; the count must still be 1 on
        // both.
        room.Pump(10);
        Assert.True(room.Peers.TrueForAll(p => p.Copy(nat).GetComponent<CharacterActionCounter>()!.GetActionCounter().destroyBox == 1));
    }

    [Fact]
    public void After_the_master_leaves_the_new_master_decides_the_box_and_places_it_again()
    {
        var nat = Spawn(Other, "NAT", new Vector2(-12, 0));
        room.Pump(2);
        foreach (var p in room.Peers)
        {
            p.Runtime.MakeCurrent();
            MultiplayerLevelManagerRemake.RaiseStartOnlineMultiplayer();
        }
        spawners.ForEach(s => s.canSpawn = true);
        // The second peer's box is followed throughout, since the first peer is gone for the later
        // half.
        var box = spawners[1];
        room.Require(() => box.wordTileExist && box.letterTile!.TileInGround, "the box is placed and lands");
        int hitPlace = box.CurrentTilePosition;

        Master.Client.Disconnect();
        // The role passes on while the room is pumped, so the stomp has to wait until this client
        // is master and can decide the hit.
        room.Require(() => Other.Client.IsMasterClient, "the other client becomes master");
        var at = box.letterTile!.Transform.Position;
        Other.Runtime.MakeCurrent();
        nat.Transform.Position = new Vector3(at.X, at.Y + 2.5f, 0);
        room.Pump(2);
        nat.GetComponent<VTInputManager>()!.StompButtonDown();
        room.Require(() =>
        {
            Other.Runtime.MakeCurrent();
            return Objects.FindObjectOfType<LetterController>() is not null;
        }, "the new master releases the letter");
        // Reads nat's own copy and not each peer's, because the disconnected client no longer
        // receives the count.
        room.Require(() => nat.GetComponent<CharacterActionCounter>()!.GetActionCounter().destroyBox == 1, "the hit is counted");
        room.Require(() => box.wordTileExist, "the new master places the box again");
        Assert.NotEqual(hitPlace, box.CurrentTilePosition);
    }
}
