namespace Nettlerun.Game.Core;

/// <summary>The coin pool's saved state; a new record holds a full pool.</summary>
public sealed class CoinPoolPlayerData
{
    public int AmountLeft { get; set; } = CoinPoolData.GetMaxEnergy();

    public string? StartChargeTime { get; set; }

    public float LastCooldown { get; set; }
}
