/*
 * Keeps an index into a list of sprites and puts the sprite at that index on one image. The arrow
 * handlers move the index, wrapping round at both ends, and redraw through ShowPage. ShowPage
 * turns an index outside the list into null, and a null sprite switches the image off.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Tutorial;

/// <summary>A picture book of tutorial pages turned with arrow buttons; an empty book shows nothing and never fails.</summary>
public class TutorialManagerOld : Behaviour
{
    public UIImage? normalImg;
    public GameObject? rightBtn, leftBtn, exitBtn;
    public List<Sprite> listContent = new();
    public int _contentIndex;

    protected override void Start() => ShowPage();

    public void SetTutorialContent(Sprite? content)
    {
        if (normalImg is null) return;
        normalImg.Sprite = content;
        normalImg.Enabled = content is not null;
    }

    public void ResetContent()
    {
        _contentIndex = 0;
        leftBtn?.SetActive(false);
        rightBtn?.SetActive(true);
        ShowPage();
    }

    public void OnRightBtnClick()
    {
        if (listContent.Count == 0) return;
        // With three pages, index 2 goes to 0 here, and OnLeftBtnClick takes 0 back to 2.
        _contentIndex = _contentIndex + 1 >= listContent.Count ? 0 : _contentIndex + 1;
        ShowPage();
    }

    public void OnLeftBtnClick()
    {
        if (listContent.Count == 0) return;
        _contentIndex = _contentIndex == 0 ? listContent.Count - 1 : _contentIndex - 1;
        ShowPage();
    }

    public void EnableBtnInteract(bool enable)
    {
        // Arrows are blocked through their image's raycast target, the exit button through its
        // Selectable; a missing object or component is skipped.
        foreach (var arrow in new[] { rightBtn, leftBtn })
            if (arrow?.GetComponent<UIImage>() is { } image) image.RaycastTarget = enable;
        if (exitBtn?.GetComponent<Selectable>() is { } exit) exit.Interactable = enable;
    }

    private void ShowPage() => SetTutorialContent(_contentIndex >= 0 && _contentIndex < listContent.Count ? listContent[_contentIndex] : null);
}
