/*
 * Feeds chances to the rarity row in a hosted world and checks that a positive one becomes
 * percentage text, while zero, negative and NaN values hide the row and leave its text empty.
 */
using System.Globalization;
using Qv.Client.Shop;
using Qv.Engine.Time;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Shop;

public sealed class RarityChanceItemTests
{
    [Theory]
    [InlineData(0.5, true, "0.5%")]
    [InlineData(12.5, true, "12.5%")]
    [InlineData(35, true, "35%")]
    [InlineData(0, false, "")]
    [InlineData(-1, false, "")]
    [InlineData(double.NaN, false, "")]
    public void A_chance_shows_as_a_percentage_and_none_hides_the_row(double chance, bool shown, string text)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // The expected texts use a decimal point, so the culture is pinned here and put back in
        // finally, even when an assert throws.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var host = FreshGame.Host();
            SceneObject row = host.World.CreateObject("Row");
            var item = row.AddComponent<RarityChanceItem>();
            item._chanceText = host.World.CreateObject("Chance", row.Transform).AddComponent<UIText>();
            item.SetChance(chance);
            Assert.Equal(shown, row.ActiveSelf);
            Assert.Equal(text, item._chanceText.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
