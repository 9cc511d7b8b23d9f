using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>
/// The composer: chat items tapped while the message area is expanded fill its slots left to right
/// (the last slot is overwritten by further items); send posts every slot, empty ones included, as
/// one composed message.
/// </summary>
public sealed class ComposedMessageUIController : Component
{
    int _activeSlot;
    readonly List<ComposedMessageSlot> _messageSlots = [];

    public int ActiveSlot => _activeSlot;
    public IReadOnlyList<ComposedMessageSlot> Slots => FindSlots();

    protected override void Start()
    {
        FindSlots();
        SetActiveSlot();
    }

    List<ComposedMessageSlot> FindSlots()
    {
        if (_messageSlots.Count == 0)
            Object.GetComponentsInChildren(_messageSlots, includeInactive: true);
        return _messageSlots;
    }

    public void OnComposedChatSlotOnClick(int index)
    {
        _activeSlot = Math.Clamp(index, 0, Math.Max(0, FindSlots().Count - 1));
        SetActiveSlot();
    }

    public void SetActiveSlot()
    {
        List<ComposedMessageSlot> slots = FindSlots();
        for (int i = 0; i < slots.Count; i++)
            slots[i].IsSlotActive = i == _activeSlot;
    }

    /// <summary>Puts the item into the active slot; the next slot becomes active when it is empty.</summary>
    public void FillMessageSlot(string message)
    {
        List<ComposedMessageSlot> slots = FindSlots();
        if (slots.Count == 0)
            return;
        _activeSlot = Math.Clamp(_activeSlot, 0, slots.Count - 1);
        slots[_activeSlot].SlotValue = message;
        int next = Math.Clamp(_activeSlot + 1, 0, slots.Count - 1);
        if (slots[next].SlotValue.Length == 0)
        {
            _activeSlot = next;
            SetActiveSlot();
        }
    }

    /// <summary>Sends the slots' values in slot order as one composed message, then empties them and folds the area.</summary>
    public void OnSendButtonOnClick()
    {
        List<ComposedMessageSlot> slots = FindSlots();
        var parts = new List<string>(slots.Count);
        foreach (ComposedMessageSlot slot in slots)
            parts.Add(slot.SlotValue);
        if (Object.GetComponentInParent<CrewChatManager>() is { } manager)
            manager.CreateComposedChatMessage(parts);
        else
            Log.Warning("#ComposedMessageUIController - No chat manager above the composer");
        ResetMessageSlotContents();
        Object.GetComponentInParent<ExpendableChatMessageWindow>()?.OnExpandButtonOnClick();
    }

    public void ResetMessageSlotContents()
    {
        foreach (ComposedMessageSlot slot in FindSlots())
            slot.SlotValue = "";
        _activeSlot = 0;
        SetActiveSlot();
    }

    protected override void OnDisable() => ResetMessageSlotContents();
}
