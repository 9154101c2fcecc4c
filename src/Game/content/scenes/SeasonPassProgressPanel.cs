/*
 * Builds the stack of mission pages and the tweens that chain them. Build makes the pages hidden,
 * in one place, and registers their rows with MissionShowProgression. Wire then makes a cycle:
 * opening a page ends in CloseProgression, and folding it ends by hiding it and asking for the
 * next page number. The caller has to start the first page.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.Content;

/// <summary>
/// The results screen's season-mission list: four pages of three rows that open one after another, each
/// staying a few seconds before it folds away and the next page with rows opens.
/// </summary>
public static class SeasonPassProgressPanel
{
    public const int Pages = 4;
    public const float PageStaySeconds = 2.5f;
    private static readonly Vector2 PageSize = new(320, 210);

    public static MissionShowProgression Build(Component parent, Vector2 position)
    {
        var root = UIFactory.Rect(parent, "Mission Show Progression", position, PageSize);
        var progression = root.GameObject.AddComponent<MissionShowProgression>();
        progression._pageStayDuration = PageStaySeconds;
        for (int page = 0; page < Pages; page++)
        {
            // Names and Wire count pages from one, while this loop counts from zero.
            var card = SeasonPassScene.Card(root, "Mission Page " + (page + 1), Vector2.Zero, PageSize, RankArt.Ink.WithAlpha(0.92f));
            SeasonPassScene.Label(card, "Header", "SEASON MISSIONS", 20f, new Vector2(0, -80), new Vector2(300, 28), RankArt.Gold);
            for (int row = 0; row < MissionShowProgression.RowsPerPage; row++)
                progression._componentList.Add(Row(card, row));
            Wire(progression, card, page + 1);
            progression._pagesList.Add(card.GameObject);
            card.GameObject.SetActive(false);
        }
        return progression;
    }

    private static GameObject Row(UIImage card, int index)
    {
        // Rows sit 52 apart and are 46 high, leaving a gap of 6: indexes 0, 1 and 2 land at -34,
        // 18 and 70.
        var line = UIFactory.Image(card, "Mission Row " + (index + 1), Color.White.WithAlpha(0.1f), new Vector2(0, -34 + index * 52), new Vector2(296, 46));
        var show = line.GameObject.AddComponent<MissionShowComponent>();
        show._title = SeasonPassScene.Label(line, "Title", string.Empty, 16f, new Vector2(-60, 0), new Vector2(164, 40), Color.White);
        show._title.Alignment = TextAnchor.MiddleLeft;
        show._count = SeasonPassScene.Label(line, "Count", string.Empty, 16f, new Vector2(86, 0), new Vector2(124, 40), RankArt.Gold);
        return line.GameObject;
    }

    // Opening, then the stay, then the fold, then the next page.
    private static void Wire(MissionShowProgression progression, UIImage card, int page)
    {
        var rt = card.RectTransform;
        var tweens = card.GameObject.AddComponent<TweenSet>();
        // The scale is set when the tween is played, so a page opens from a tenth of its height
        // even if it was shown before.
        tweens.Add(MissionShowProgression.OpenPageTween, () => { rt.LocalScale = new Vector2(1f, 0.1f); return rt.ScaleTo(1f, 0.25f); },
            () => progression.CloseProgression(tweens));
        // The card is hidden before the next page is asked for, so two pages don't overlap. Page 4
        // asks for page 5, so ShowProgression must accept a number past the end.
        tweens.Add(MissionShowProgression.ClosePageTween, () => rt.Transform.ScaleTo(new Vector3(1f, 0.1f, 1f), 0.2f), () =>
        {
            card.GameObject.SetActive(false);
            progression.ShowProgression(page + 1);
        });
    }
}
