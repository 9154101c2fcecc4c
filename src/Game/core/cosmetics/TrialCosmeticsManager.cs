using System.Globalization;
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>When its scene starts, puts every character whose worn costume was an ended trial back into its default costume.</summary>
public sealed class TrialCosmeticsManager : Behaviour
{
    protected override void Start() => CheckTrialCostumeValidation();

    public static void CheckTrialCostumeValidation()
    {
        var selected = DataManager.GetPlayerData().SelectedCostumeList;
        if (selected is null) return;
        // A copy: the selection changes while we walk it.
        foreach (var entry in selected.ToArray())
        {
            if (DataManager.CheckPurchasedCostume(entry.CostumeId) || DataManager.CheckTrialCostumeNotExpired(entry.CostumeId)) continue;
            string defaultId = DefaultCostumeId(entry.CharName);
            DataManager.UpdateSelectedCostume(entry.CharName ?? string.Empty, defaultId);
            SaveManager.SaveData();
        }
    }

    /// <summary>"cos_" + the lower-cased character name + "_default".</summary>
    public static string DefaultCostumeId(string? charName) => "cos_" + (charName ?? string.Empty).ToLower(CultureInfo.InvariantCulture) + "_default";
}
