using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match;

/// <summary>The results screen: the player card, one podium per player in ranking order, and the reward, level-up, ad, share and spectator panels.</summary>
public class LevelRankManagerUI : Behaviour
{
    /// <summary>One podium slot of the scene.</summary>
    public sealed class PodiumComponent
    {
        public GameObject? character;
        public SpriteRenderer? pillar;
        public SpriteRenderer? scoreboard;
        public SpriteRenderer? avatar;
        public SpriteRenderer? frame;
        public UIText? title;
        public UIText? titleDescription;
        public UIText? username;
        public GameObject? emoticonPodium;
    }

    public List<PodiumComponent> listPodiumComponent = new();
    public UIText? playerName;
    public UIText? coin;
    public UIText? ticket;
    public UIText? playerLevel;
    public UIText? rewardBadge;
    public GameObject? levelUpLayout;
    public UIText? levelUpDescText;
    public UIText? levelUpRewardText;
    public GameObject? spectatorPanel;
    public int podiumIndex;

    /// <summary>Who stands on each filled slot, with the title, in order.</summary>
    public readonly List<(PlayerGameplayData Data, Title Title)> assigned = new();

    public virtual void AssignPodium(PlayerGameplayData data, Title title)
    {
        assigned.Add((data, title));
        if (podiumIndex < listPodiumComponent.Count)
        {
            var slot = listPodiumComponent[podiumIndex];
            slot.character?.SetActive(true);
            if (slot.title is not null) slot.title.Text = title.GetTitleName();
            if (slot.titleDescription is not null)
                slot.titleDescription.Text = title.GetTitleDescription() + " " + title.GetScore().ToString(CultureInfo.InvariantCulture);
            if (slot.username is not null) slot.username.Text = data.GetOwnerName() ?? string.Empty;
        }
        podiumIndex++;
    }

    public virtual void OnSetupLevelComplete() { }

    public virtual void OnPlayerLevelUp(int level, List<LevelRewardData>? rewards)
    {
        if (rewards is null) return;
        if (levelUpDescText is not null) levelUpDescText.Text = "You've Reached Level " + (level >= 20 ? "MAX" : level.ToString(CultureInfo.InvariantCulture));
        if (levelUpRewardText is not null) levelUpRewardText.Text = "You Received!";
        levelUpLayout?.SetActive(true);
    }

    public void EnableSpectatorPanel(bool enable) => spectatorPanel?.SetActive(enable);
}
