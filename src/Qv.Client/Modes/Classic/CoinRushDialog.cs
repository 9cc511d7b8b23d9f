using Qv.Client.UI;
using Qv.Engine.UI;

namespace Qv.Client.Modes.Classic;

/// <summary>The gold rush offer before a two-player match: watch an ad for falling coins, or play without.</summary>
public sealed class CoinRushDialog : QVDialog
{
    public Button? _positiveButton;
    public Button? _negativeButton;

    /// <summary>Set by the opener before the dialog opens.</summary>
    public Action? positiveAction;
    public Action? negativeAction;

    public override void Open()
    {
        base.Open();
        if (_positiveButton != null && positiveAction != null)
            _positiveButton.Clicked += positiveAction;
        if (_negativeButton != null && negativeAction != null)
            _negativeButton.Clicked += negativeAction;
    }
}
