namespace Nettlerun.Game.Match;

/// <summary>Who holds a character's movement, jump or freeze lock; each writer holds and releases only its own.</summary>
[Flags]
public enum MovementLockReason
{
    None = 0,
    Stomp = 1 << 0,
    Paralyze = 1 << 1,
    Freeze = 1 << 2,
    Cannon = 1 << 3,
    Pad = 1 << 4,
    Intro = 1 << 5,
    KnockOut = 1 << 6,
    Tutorial = 1 << 7,
}
