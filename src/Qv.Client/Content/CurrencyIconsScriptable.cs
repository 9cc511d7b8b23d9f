/*
 * Pairs in-app currency types with optional icon sprites, and exposes the same list, not a copy,
 * through a read-only view.
 */
using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>The icon of each purchase currency.</summary>
public sealed class CurrencyIconsScriptable
{
    public sealed class CurrencyIconEntry
    {
        public InAppCurrencyType currencyType;
        public Sprite? currencyIcon;
    }

    public List<CurrencyIconEntry> _currencyIcons = new();

    public IReadOnlyList<CurrencyIconEntry> CurrencyIcons => _currencyIcons;
}
