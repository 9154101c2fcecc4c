/*
 * Presents one player's slot in the local select and leaves joining and picking to its callers.
 * Joining restarts the lights, shows the tag and displays a character, while changing the
 * selection goes straight to ShowCharacter. That method turns an index into the scene's character
 * list into picture, name, animator and SelectedCharacter. The join text and ready banner are
 * played and stopped separately, and nearly every visual part may be left unassigned.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>One player's slot of the local select: the character picture, the player tag, the lights, the join text and the ready banner.</summary>
public sealed class CharacterSlotDisplay : Behaviour
{
    public const string ReadyParameter = "Ready";

    public Animator? animator;
    public GameObject? idUI;
    public UIImage? charImage;

    /// <summary>Shows the character's name; optional.</summary>
    public UIText? charName;

    /// <summary>Its first two children carry the lights' tweens.</summary>
    public GameObject? stageLight;
    public TweenSet? joinText;
    public TweenSet? readyLayout;

    private CharacterList? characterList;

    public int TotalCharList { get; private set; }

    /// <summary>
    /// Follows the character last shown; hiding the slot does not clear it.
    /// </summary>
    public Character? SelectedCharacter { get; private set; }

    protected override void Awake()
    {
        characterList = Objects.FindObjectOfType<CharacterList>();
        // Counted once on waking, and 0 without a list.
        TotalCharList = characterList?.characters.Count ?? 0;
        // The ready banner is hidden through its alpha, so its object stays active, unlike the
        // join text, which is switched off.
        if (readyLayout?.GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
    }

    public void ShowSlotAtrributeJoin(int index)
    {
        PlayLights(restart: true);
        idUI?.SetActive(true);
        ShowCharacter(index);
    }

    public void ShowSlotAtrributeSelect(int index) => ShowCharacter(index);

    public void HideSlotAttribute()
    {
        PlayLights(restart: false);
        idUI?.SetActive(false);
        if (charImage is not null)
        {
            charImage.Sprite = null;
            // Made transparent along with losing its sprite; ShowCharacter restores the opaque
            // white.
            charImage.Color = Color.White.WithAlpha(0f);
        }
        if (charName is not null) charName.Text = string.Empty;
    }

    public void PlayJoinTextAnimation()
    {
        if (joinText is null) return;
        joinText.GameObject.SetActive(true);
        joinText.RestartAll();
    }

    public void StopJoinTextAnimation()
    {
        if (joinText is null) return;
        // Rewound before being switched off, so the text is back at its starting state when next
        // shown.
        foreach (var clip in joinText.Clips) clip.Rewind();
        joinText.GameObject.SetActive(false);
    }

    public void PlayReadyAnimation()
    {
        if (readyLayout is not null)
        {
            // Undoes the zero alpha set on waking or by the last stop, without which the tweens
            // could run unseen.
            if (readyLayout.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
            readyLayout.RestartAll();
        }
        animator?.SetBool(ReadyParameter, true);
    }

    public void StopReadyAnimation()
    {
        if (readyLayout is not null)
        {
            foreach (var clip in readyLayout.Clips) clip.Complete();
            // Set after the clips complete, so the banner ends hidden whatever alpha they leave
            // behind.
            if (readyLayout.GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
        }
        animator?.SetBool(ReadyParameter, false);
    }

    private void ShowCharacter(int index)
    {
        // Valid indexes run from 0 to Count - 1; with 8 characters, index 8 is ignored and the
        // slot keeps what it showed.
        if (characterList is null || index < 0 || index >= characterList.characters.Count) return;
        var entry = characterList.characters[index];
        if (charImage is not null)
        {
            charImage.Sprite = entry.art;
            charImage.Color = Color.White;
        }
        if (charName is not null) charName.Text = entry.name;
        // An entry without an override keeps the controller already in place, possibly the
        // previous character's.
        if (animator is not null && entry.animOverride is not null) animator.Controller = entry.animOverride;
        SelectedCharacter = entry.characterPrefab;
    }

    private void PlayLights(bool restart)
    {
        if (stageLight is null) return;
        var lights = stageLight.Transform;
        // Handles at most two children, and a child without tweens is skipped.
        for (int i = 0; i < Math.Min(2, lights.ChildCount); i++)
        {
            if (lights.GetChild(i).GameObject.GetComponent<TweenSet>() is not { } tweens) continue;
            if (restart) tweens.RestartAll();
            else foreach (var clip in tweens.Clips) clip.Rewind();
        }
    }
}
