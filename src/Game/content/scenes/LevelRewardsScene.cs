/*
 * Builds the level track screen as a tree of UI objects and wires it to the components that run
 * it. Build makes the masked, scrolling strip and the read-only level slider first, then hands
 * both to the components on the Level Track object, which hold references to them and to each
 * other. Node goes along as a delegate, so the generator receives a way to build nodes rather than
 * one finished node. A node's texts start empty and its parts are handed to ProgressionPresenter
 * through fields. Screen, Label, Pill and the Ink, Soft and Purple colours come from the static
 * import of AdOfferWidgets.
 */
using System.Globalization;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Daily;
using Nettlerun.Game.LiveOps.Levels;
using static Nettlerun.Game.Content.AdOfferWidgets;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Level Rewards": the level reward track, a node for every fifth level with its first reward, the slider of the
/// player's level, scrolled to the player's node. Back, Escape or B return to the main menu.
/// </summary>
public static class LevelRewardsScene
{
    public const string Name = "Level Rewards";

    public static void Build(Scene scene)
    {
        var canvas = Screen(Name, out var events);
        var panel = UIFactory.Image(canvas, "Level Rewards Panel", Color.White, new Vector2(0, 20), new Vector2(1120, 460));
        panel.Sprite = MenuArt.Panel();
        Label(panel, "Title", "Level Rewards", 38f, new Vector2(0, -184), new Vector2(600, 50), Ink);
        // The level is read once while building, so the line of text below keeps that number for
        // as long as the screen stands. A caller that wants another level shown has to set it
        // before Build, as the preview scene does.
        int level = DataManager.GetPlayerData().PlayerLevel;
        Label(panel, "Player Level", "You are level " + level.ToString(CultureInfo.InvariantCulture) + ": every fifth level brings a reward.", 19f, new Vector2(0, -146), new Vector2(900, 28), Ink.WithAlpha(0.7f));

        var viewport = UIFactory.Image(panel, "Viewport", Color.FromBytes(236, 228, 252), new Vector2(0, 40), new Vector2(1040, 290));
        viewport.GameObject.AddComponent<Mask>();
        var content = UIFactory.Rect(viewport, "Content", Vector2.Zero, new Vector2(1040, 290));
        // Anchor and pivot both sit on the left edge, so a wider content grows to the right and
        // its start stays put. The slider below is pinned the same way to keep the two aligned.
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 0.5f);
        content.Pivot = new Vector2(0f, 0.5f);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport.RectTransform;
        // The content is exactly as tall as the viewport, 290, so there is nothing to scroll to
        // vertically.
        scroll.Vertical = false;

        var sliderRect = UIFactory.Image(content, "Level Slider", Color.FromBytes(200, 190, 230), new Vector2(0, 40), new Vector2(1040, 16));
        sliderRect.RectTransform.AnchorMin = sliderRect.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        sliderRect.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        var fill = UIFactory.Image(sliderRect, "Fill", MenuArt.Leaf);
        fill.RectTransform.Stretch();
        slider.FillRect = fill.RectTransform;
        // Only the lower end of the range is fixed here; the slider goes to ProgressionSlider, and
        // players cannot drag it.
        slider.MinValue = 0f;
        slider.Interactable = false;

        var root = new GameObject("Level Track");
        var progression = root.AddComponent<ProgressionSlider>();
        progression._levelSlider = slider;
        var focus = root.AddComponent<ProgressionScrollView>();
        focus._lvlComponentParent = content;
        focus._scrollView = scroll;
        var generator = root.AddComponent<LvlComponentGenerator>();
        generator._generator = content;
        generator._contentScrollView = content;
        generator._slider = sliderRect.RectTransform;
        generator._progressionSlider = progression;
        generator._progressionScrollView = focus;
        // The method itself is assigned, not its result, so no node exists until the delegate is
        // called with a parent.
        generator._nodeTemplate = Node;

        var back = Pill(canvas, "Back Button", "Back", new Vector2(-548, -310), new Vector2(170, 54), Soft, Ink);
        var screenBack = canvas.GameObject.AddComponent<ScreenBack>();
        back.OnClick.AddListener(screenBack.OnBackBtnClick);
        events.FirstSelectedGameObject = back.GameObject;
    }

    /// <summary>One node: the level in a badge, the reward box with its picture and text, and the reached tick.</summary>
    public static ProgressionPresenter Node(RectTransform parent)
    {
        // The node is pinned to the parent's left edge at x 0, so spacing several nodes along the
        // track is up to the caller.
        var rt = UIFactory.Rect(parent, "Level Node", new Vector2(0, -20), new Vector2(200, 240));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
        var node = rt.GameObject.AddComponent<ProgressionPresenter>();
        node._rewardBoxOn = DailyRewardArt.RewardBoxOn();
        node._rewardBoxOff = DailyRewardArt.RewardBoxOff();
        // The two lists are read as pairs by position: "Coin" goes with the coin picture and
        // "Ticket" with the star ticket. Add to both in the same order.
        node._rewardTypeList.AddRange(new[] { "Coin", "Ticket" });
        node._rewardSpriteList.AddRange(new[] { CosmeticArt.Coin(), CosmeticArt.StarTicket() });
        node._sizeScale = 1.15f;

        var box = UIFactory.Image(rt, "Reward Box", Color.White, new Vector2(0, -20), new Vector2(130, 150));
        box.Sprite = node._rewardBoxOn;
        node._collectButtonImage = box;
        var icon = UIFactory.Image(box, "Reward Icon", Color.White, new Vector2(0, -18), new Vector2(64, 64));
        icon.PreserveAspect = true;
        node._rewardImage = icon;
        node._rewardNameText = Label(box, "Reward Name", string.Empty, 18f, new Vector2(0, 46), new Vector2(124, 26), Ink);
        // Centred at 48, -58 with a size of 40, the tick reaches 3 units past the box's right and
        // top edges, since the box ends at 65 and -75.
        var tick = UIFactory.Image(box, "Tick", Color.White, new Vector2(48, -58), new Vector2(40, 40));
        tick.Sprite = DailyRewardArt.Tick();
        node._tickBoxReward = tick.GameObject;

        var badge = UIFactory.Image(rt, "Level Badge", Purple, new Vector2(0, 86), new Vector2(70, 34));
        node._levelText = Label(badge, "Level", string.Empty, 20f, Vector2.Zero, new Vector2(70, 34), Color.White);
        // Icon, name and tick are children of the box, so only the box and the badge are listed.
        node._resizeObjects.Add(box.GameObject);
        node._resizeObjects.Add(badge.GameObject);
        return node;
    }
}
