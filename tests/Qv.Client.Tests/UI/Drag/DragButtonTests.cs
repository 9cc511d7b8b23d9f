/*
 * Exercises dragging cards between deck slots with simulated pointer input on a 1280 by 720 panel.
 * The constructor builds three slots, each a drop target holding one draggable card, registers
 * them as pairs with the manager, and turns its callback into index pairs in _drops. Tests press,
 * drag and release at screen points, then check which drops were reported and whether the card's
 * position and opacity were restored.
 */
using System.Numerics;
using Qv.Client.Tests.UI.Scrolling;
using Qv.Client.UI.Drag;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.UI.Drag;

public sealed class DragButtonTests : IDisposable
{
    readonly ScrollWorld _ui = new();
    readonly DragButtonManager _manager;
    readonly List<(int Button, int Target)> _drops = [];
    readonly List<DragButton> _buttons = [];
    readonly List<UIImage> _visuals = [];

    // Three slots side by side, 200 wide, centred at x 440, 640 and 840 (y 360); the third target
    // is widened to overlap the second, so a drop at x 730 lies on both.
    public DragButtonTests()
    {
        SceneObject panel = _ui.Node("Deck", new Vector2(1280f, 720f));
        _manager = panel.AddComponent<DragButtonManager>();
        for (int i = 0; i < 3; i++)
        {
            // The third slot is 360 wide and shifted by 60, so its centre is at 640 + 260 = 900
            // and it spans 720 to 1080. The second spans 540 to 740, which leaves 720 to 740
            // shared.
            SceneObject slot = _ui.Node("Slot" + i, new Vector2(i == 2 ? 360f : 200f, 300f), panel, active: true);
            slot.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(-200f + 200f * i + (i == 2 ? 60f : 0f), 0f);
            DragButtonTarget target = slot.AddComponent<DragButtonTarget>();
            SceneObject card = _ui.Node("Card" + i, new Vector2(180f, 280f), slot, active: true);
            // Undoes the shift of the widened slot: 900 - 60 puts the third card back at 840.
            if (i == 2)
                card.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(-60f, 0f);
            _visuals.Add(_ui.Image(card));
            card.AddComponent<Button>();
            DragButton button = card.AddComponent<DragButton>();
            button.dragTransform = card.GetComponent<RectLayout>();
            button._useDragEffect = true;
            button.SilentButton = true;
            _buttons.Add(button);
            _manager._dragTargetPairs.Add(new DragButtonTargetPair { Button = button, Target = target });
        }
        _manager.Init((m, button, target) => _drops.Add((m.GetIndexOfButton(button), m.GetIndexOfTarget(target))));
        panel.SetActive(true);
        _ui.Host.StepFrames(2);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Covers the way in ten equal moves, so the button sees a real drag rather than a jump; from
    /// (440, 360) to (640, 400) each move is (20, 4).
    /// </summary>
    void DragAndDrop(Vector2 from, Vector2 to)
    {
        _ui.Press(from);
        _ui.Drag(from, (to - from) / 10f, 10);
        _ui.Release();
    }

    [Fact]
    public void A_drop_on_another_slot_calls_back_once_and_the_visual_goes_home()
    {
        Vector2 home = _buttons[0].dragTransform!.AnchoredPosition;
        DragAndDrop(new Vector2(440f, 360f), new Vector2(640f, 400f));
        Assert.Equal([(0, 1)], _drops);
        Assert.Equal(home, _buttons[0].dragTransform!.AnchoredPosition);
        Assert.Equal(1f, _visuals[0].Color.A);
        Assert.False(_buttons[0].IsDragging);
    }

    [Fact]
    public void A_drop_on_overlapping_targets_counts_for_the_first_only()
    {
        DragAndDrop(new Vector2(440f, 360f), new Vector2(730f, 360f));
        // The point lies on targets 1 and 2; only target 1, registered earlier, is reported.
        Assert.Equal([(0, 1)], _drops);
    }

    [Fact]
    public void A_drop_on_its_own_slot_calls_back_with_itself_and_outside_every_slot_calls_nothing()
    {
        DragAndDrop(new Vector2(440f, 360f), new Vector2(470f, 380f));
        Assert.Equal([(0, 0)], _drops);
        _drops.Clear();
        // The slots reach from 210 to 510 in height, so a release at 650 is above them all.
        DragAndDrop(new Vector2(440f, 360f), new Vector2(440f, 650f));
        Assert.Empty(_drops);
    }

    [Fact]
    public void Dragging_down_keeps_the_visual_at_its_resting_height_and_a_plain_tap_undims()
    {
        Vector2 home = _buttons[0].dragTransform!.AnchoredPosition;
        _ui.Press(new Vector2(440f, 360f));
        // Pressing alone dims the card, before any movement.
        Assert.Equal(0.33f, _visuals[0].Color.A, 3);
        _ui.Drag(new Vector2(440f, 360f), new Vector2(5f, -10f), 6);
        Vector2 dragged = _buttons[0].dragTransform!.AnchoredPosition;
        // The pointer went 60 down and 30 right in six moves, but only the sideways part reaches
        // the card.
        Assert.Equal(home.Y, dragged.Y);
        Assert.Equal(home.X + 30f, dragged.X, 1);
        _ui.Release();

        // No drag happens this time, so the opacity must come back from the release itself.
        _ui.Press(new Vector2(440f, 360f));
        _ui.Release();
        Assert.Equal(1f, _visuals[0].Color.A);
    }
}
