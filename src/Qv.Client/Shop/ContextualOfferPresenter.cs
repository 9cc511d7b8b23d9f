using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Shop;

/// <summary>Opens the contextual offer dialog, presented by the trigger's character, in the game's world.</summary>
public sealed class ContextualOfferPresenter(World world) : IOfferPresenter
{
    public void ShowContextualOffer(LogicContextualTriggerId? trigger, ShopOfferId offer)
    {
        ContextualOfferDialog dialog = ContextualOfferDialog.Create(world);
        dialog.Setup(trigger, offer, true, null);
    }
}
