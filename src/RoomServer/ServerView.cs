namespace Nettlerun.RoomServer;

/// <summary>What the server knows of a network view: who created it and who owns it now (0 = the room).</summary>
internal sealed class ServerView
{
    public ServerView(int id, int creator, int owner, bool instantiated)
    {
        Id = id;
        Creator = creator;
        Owner = owner;
        OriginalOwner = owner;
        Instantiated = instantiated;
    }

    public int Id { get; }

    public int Creator { get; }

    public int Owner { get; set; }

    /// <summary>The owner its instantiation (or the scene) announced; joiners hear of later changes separately.</summary>
    public int OriginalOwner { get; }

    public bool Instantiated { get; }

    /// <summary>The first view id of the instantiation this view came with.</summary>
    public int GroupId { get; set; }
}
