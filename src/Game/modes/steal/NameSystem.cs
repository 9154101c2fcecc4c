using System.Text;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// A character's name in the steal mode: the name to spell, the letter held at each position and the label
/// that shows them. Online every change travels as a call on the character's view, so every client applies
/// the same changes in the same order; the one client that decides a change sends it.
/// </summary>
public class NameSystem : Behaviour
{
    /// <summary>A name became complete (raised on every client, for every character).</summary>
    public static event Action? OnNameComplete;

    /// <summary>A complete name lost a letter.</summary>
    public static event Action? OnCompleteNameErased;

    public bool initializeCompleteName;

    /// <summary>Shows the held letters; its text when the component wakes is the complete name.</summary>
    public TextRenderer? playerNameUI;

    protected char[] _completeLetterList = Array.Empty<char>();

    // Each position's letter as a text, made once per name, so filling and comparing slots allocates nothing.
    private string[] slotLetters = Array.Empty<string>();

    // Every label a short name can show, one per set of held slots (bit i: slot i held), made with the name,
    // so a letter taken or lost allocates nothing.
    private const int MaxLengthWithLabels = 10;
    private string[] labels = Array.Empty<string>();
    protected string _completeName = string.Empty;
    private readonly StringBuilder nameBuilder = new();
    private NetworkView? view;

    public bool IsNameComplete { get; protected set; }

    /// <summary>One slot per letter of the complete name: the held letter, or the empty text.</summary>
    public string[] CurrentLetterList { get; protected set; } = Array.Empty<string>();

    public string CompleteName => _completeName;

    protected NetworkView? View => view.IsAlive() ? view : view = GetComponentInParent<NetworkView>(includeInactive: true);

    private bool IsOnline => MatchNetwork.IsOnline && View is not null;

    protected override void Awake()
    {
        playerNameUI ??= GetComponentInChildren<TextRenderer>(includeInactive: true);
        Log.Info("START " + (playerNameUI?.Text ?? Name));
        Initialization();
    }

    /// <summary>Takes the complete name from the label; every slot held or every slot empty.</summary>
    public virtual void Initialization()
    {
        if (playerNameUI is null) return;
        playerNameUI.GameObject.SetActive(true);
        _completeName = playerNameUI.Text;
        playerNameUI.Text = string.Empty;
        _completeLetterList = _completeName.ToCharArray();
        slotLetters = new string[_completeLetterList.Length];
        for (int i = 0; i < slotLetters.Length; i++) slotLetters[i] = _completeLetterList[i].ToString();
        labels = slotLetters.Length <= MaxLengthWithLabels ? MakeLabels() : Array.Empty<string>();
        CurrentLetterList = new string[_completeLetterList.Length];
        for (int i = 0; i < CurrentLetterList.Length; i++)
            CurrentLetterList[i] = initializeCompleteName ? slotLetters[i] : string.Empty;
        IsNameComplete = false;
        if (initializeCompleteName) ReplacePlayerName();
    }

    /// <summary>Sets a new complete name on the label and starts over with it.</summary>
    public void SetCompleteName(string name)
    {
        if (playerNameUI is null) return;
        playerNameUI.Text = name;
        Initialization();
    }

    protected override void Update()
    {
        if (playerNameUI is null) return;
        bool complete = string.Equals(playerNameUI.Text, _completeName, StringComparison.OrdinalIgnoreCase);
        if (complete && !IsNameComplete)
        {
            OnNameComplete?.Invoke();
            IsNameComplete = true;
        }
        else if (!complete && IsNameComplete)
        {
            OnCompleteNameErased?.Invoke();
            IsNameComplete = false;
        }
    }

    /// <summary>
    /// Offers a letter to the first empty slot that wants it (ignoring case). Returns false when a slot took
    /// it (online: the fill is on its way to every client), true when none did. The label is not rebuilt.
    /// </summary>
    public virtual bool CompareLetter(string letter)
    {
        int position = FirstEmptySlotFor(letter);
        if (position < 0) return true;
        if (IsOnline) View!.RPC(nameof(StealLetter), RpcTarget.AllViaServer, position);
        else FillSlot(position);
        return false;
    }

    /// <summary>The slot's letter arrives. A slot filled meanwhile passes the letter to the next empty slot that wants it.</summary>
    [NetworkRpc(RpcSender.ViewOwner)]
    public void StealLetter(int index)
    {
        if (index < 0 || index >= CurrentLetterList.Length) return;
        if (CurrentLetterList[index].Length > 0) index = FirstEmptySlotFor(slotLetters[index]);
        if (index >= 0) FillSlot(index);
    }

    /// <summary>The label shows the held letters in position order.</summary>
    [NetworkRpc(RpcSender.ViewOwner)]
    public void ReplacePlayerName()
    {
        if (playerNameUI is null) return;
        int held = HeldSlots();
        if (held >= 0 && held < labels.Length)
        {
            playerNameUI.Text = labels[held];
            return;
        }
        nameBuilder.Clear();
        foreach (var letter in CurrentLetterList) nameBuilder.Append(letter);
        playerNameUI.Text = nameBuilder.ToString();
    }

    // The held slots as bits; -1 when a slot holds something other than its own letter.
    private int HeldSlots()
    {
        if (CurrentLetterList.Length != slotLetters.Length || CurrentLetterList.Length > MaxLengthWithLabels) return -1;
        int held = 0;
        for (int i = 0; i < CurrentLetterList.Length; i++)
        {
            string letter = CurrentLetterList[i];
            if (letter.Length == 0) continue;
            if (!string.Equals(letter, slotLetters[i], StringComparison.Ordinal)) return -1;
            held |= 1 << i;
        }
        return held;
    }

    private string[] MakeLabels()
    {
        var made = new string[1 << slotLetters.Length];
        for (int held = 0; held < made.Length; held++)
        {
            nameBuilder.Clear();
            for (int i = 0; i < slotLetters.Length; i++)
                if ((held & (1 << i)) != 0) nameBuilder.Append(slotLetters[i]);
            made[held] = nameBuilder.ToString();
        }
        return made;
    }

    public virtual void InvokeReplacePlayerNameRPC()
    {
        if (IsOnline) View!.RPC(nameof(ReplacePlayerName), RpcTarget.AllViaServer);
        else ReplacePlayerName();
    }

    /// <summary>Empties a slot and rebuilds the label, on every client.</summary>
    public virtual void StealName(int stolenIndex)
    {
        if (IsOnline) View!.RPC(nameof(StealNameRPC), RpcTarget.AllViaServer, stolenIndex);
        else StealNameRPC(stolenIndex);
    }

    // Sent by the client that decided a stomp, which owns the stomper rather than this character.
    [NetworkRpc(RpcSender.AnyMember)]
    public void StealNameRPC(int stolenIndex)
    {
        if (stolenIndex < 0 || stolenIndex >= CurrentLetterList.Length) return;
        CurrentLetterList[stolenIndex] = string.Empty;
        ReplacePlayerName();
    }

    /// <summary>The complete name's letters at the empty slots, in order.</summary>
    public string GetIncompleteName()
    {
        nameBuilder.Clear();
        for (int i = 0; i < CurrentLetterList.Length; i++)
            if (CurrentLetterList[i].Length == 0) nameBuilder.Append(_completeLetterList[i]);
        return nameBuilder.ToString();
    }

    /// <summary>How many letters of the name are missing.</summary>
    public int MissingLetterCount()
    {
        int count = 0;
        for (int i = 0; i < CurrentLetterList.Length; i++)
            if (CurrentLetterList[i].Length == 0) count++;
        return count;
    }

    /// <summary>The missing letter number <paramref name="n"/> (from 0, in name order), the same as that position of <see cref="GetIncompleteName"/>.</summary>
    public string MissingLetter(int n)
    {
        for (int i = 0; i < CurrentLetterList.Length; i++)
            if (CurrentLetterList[i].Length == 0 && n-- == 0) return slotLetters[i];
        return string.Empty;
    }

    /// <summary>The number of letters held.</summary>
    public int NameLength()
    {
        int count = 0;
        foreach (var letter in CurrentLetterList)
            if (!string.IsNullOrEmpty(letter)) count++;
        return count;
    }

    /// <summary>
    /// A hazard's hit: one slot drawn among all of them, and every slot holding that letter lost. The client
    /// that decides the hit (the character's owner) draws; every client applies the same draw.
    /// </summary>
    public virtual void DeleteLetter()
    {
        if (playerNameUI is null || playerNameUI.Text.Length == 0 || CurrentLetterList.Length == 0) return;
        if (IsOnline && !View!.IsMine) return;
        int drawn = Runtime.Random.Range(0, CurrentLetterList.Length);
        if (IsOnline) View!.RPC(nameof(DeleteLetterRPC), RpcTarget.AllViaServer, drawn);
        else DeleteLetterRPC(drawn);
    }

    [NetworkRpc(RpcSender.ViewOwner)]
    public void DeleteLetterRPC(int drawnIndex)
    {
        if (drawnIndex < 0 || drawnIndex >= CurrentLetterList.Length) return;
        string drawn = CurrentLetterList[drawnIndex];
        if (drawn.Length == 0) return;
        for (int i = 0; i < CurrentLetterList.Length; i++)
            if (CurrentLetterList[i] == drawn) CurrentLetterList[i] = string.Empty;
        ReplacePlayerName();
    }

    private int FirstEmptySlotFor(string letter)
    {
        if (string.IsNullOrEmpty(letter)) return -1;
        for (int i = 0; i < CurrentLetterList.Length; i++)
        {
            if (CurrentLetterList[i].Length > 0) continue;
            if (string.Equals(slotLetters[i], letter, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    private void FillSlot(int position) => CurrentLetterList[position] = slotLetters[position];
}
