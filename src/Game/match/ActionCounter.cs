/*
 * Holds one character's match tallies as plain integers that start at zero. Most accessors add one
 * or read a value back, while name points and tower health are set outright. The methods are
 * virtual, so a subclass can change how a tally is kept, but code touching the public fields
 * directly bypasses such overrides. Because the object is shared by reference, every holder sees
 * later changes.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>What one character did in a match, kept by reference into the results scene.</summary>
public class ActionCounter
{
    public int stomp;
    public int fall;
    public int stomped;
    public int destroyBox;
    public int bombTagged;
    public int destroyChest;
    public int stealGrail;
    public int survivePoint;
    public int grailPoint;
    public int namePoint;
    public int missileTagged;
    public int towerHealth;
    public int towerDamage;

    public virtual void IncreaseStompCounter() => stomp++;
    public virtual int GetStompCounter() => stomp;
    public virtual void IncreaseFallCounter() => fall++;
    public virtual int GetFallCounter() => fall;
    public virtual void IncreaseStompedCounter() => stomped++;
    public virtual int GetStompedCounter() => stomped;
    public virtual void IncreaseDestroyBoxCounter() => destroyBox++;
    public virtual int GetDestroyBoxCounter() => destroyBox;
    public virtual void IncreaseBombTaggedCounter() => bombTagged++;
    public virtual int GetBombTaggedCounter() => bombTagged;
    public virtual void IncreaseDestroyChestCounter() => destroyChest++;
    public virtual int GetDestroyChestCounter() => destroyChest;
    public virtual void IncreaseStealGrailCounter() => stealGrail++;
    public virtual int GetStealGrailCounter() => stealGrail;
    public virtual void IncreaseSurvivePointCounter() => survivePoint++;
    public virtual int GetSurvivePointCounter() => survivePoint;
    public virtual void IncreaseGrailPointCounter() => grailPoint++;
    public virtual int GetGrailPointCounter() => grailPoint;
    /// <summary>
    /// Replaces the value instead of adding to it, so calling it twice with 6 leaves 6, not 12.
    /// </summary>
    public virtual void SetNamePointCounter(int nameLength) => namePoint = nameLength;
    public virtual int GetNamePointCounter() => namePoint;
    public virtual void IncreaseMissileTaggedCounter() => missileTagged++;
    public virtual int GetMissileTaggedCounter() => missileTagged;
    /// <summary>
    /// Gives the starting value that DecreaseTowerHealthCounter counts down from, so it belongs
    /// before the first hit.
    /// </summary>
    public virtual void SetTowerHealthCounter(int maxHealth) => towerHealth = maxHealth;

    public virtual void DecreaseTowerHealthCounter()
    {
        // The lines are built only when someone reads them: a hit is mid-play.
        if (Log.Enabled) Log.Info("xxx tower health A : " + towerHealth);
        // Each call takes off exactly one: from 5, the log shows 5 then 4. The value has no lower
        // limit here.
        towerHealth--;
        if (Log.Enabled) Log.Info("xxx tower health B : " + towerHealth);
    }

    public virtual int GetTowerHealth() => towerHealth;
}
