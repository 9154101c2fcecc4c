namespace Nettlerun.Net;

/// <summary>Who sent a call or stream update and when, on the server clock. A handler may take it as its last parameter.</summary>
public readonly struct NetworkMessageInfo
{
    public NetworkMessageInfo(Player? sender, int sentServerTimestamp, NetworkView? view)
    {
        Sender = sender;
        SentServerTimestamp = sentServerTimestamp;
        View = view;
    }

    /// <summary>Stamped by the server; never taken from the message's arguments.</summary>
    public Player? Sender { get; }

    public int SentServerTimestamp { get; }

    public NetworkView? View { get; }
}
