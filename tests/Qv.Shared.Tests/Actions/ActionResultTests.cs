/*
 * Pins the catalogue of results that actions return. The first test holds ActionResult.All to the
 * public fields found by reflection, the second shows that a result is equal only to its own
 * object, which is why tests in this folder compare results with Assert.Same.
 */
using Qv.Shared.Actions;

namespace Qv.Shared.Tests.Actions;

public sealed class ActionResultTests
{
    [Fact]
    public void There_are_136_results_named_after_their_members_in_order()
    {
        Assert.Equal(136, ActionResult.All.Count);
        Assert.Same(ActionResult.Success, ActionResult.All[0]);
        Assert.Same(ActionResult.ConfigsNotFound, ActionResult.All[1]);
        Assert.Same(ActionResult.CarPartPoolsAlreadyActive, ActionResult.All[135]);
        Assert.Equal(136, ActionResult.All.Select(r => r.Name).Distinct().Count());

        // The loop pairs by index, so a result declared between two others needs the same position
        // in All.
        var fields = typeof(ActionResult).GetFields().Where(f => f.FieldType == typeof(MetaActionResult)).ToList();
        Assert.Equal(136, fields.Count);
        for (int i = 0; i < fields.Count; i++)
        {
            Assert.Equal(fields[i].Name, ActionResult.All[i].Name);
            Assert.Same(fields[i].GetValue(null), ActionResult.All[i]);
        }
    }

    [Fact]
    public void Success_is_the_backends_success_and_results_compare_by_identity()
    {
        Assert.Same(MetaActionResult.Success, ActionResult.Success);
        Assert.True(ActionResult.Success.IsSuccess);
        Assert.False(ActionResult.NotEnoughGems.IsSuccess);

        var lookalike = new MetaActionResult("NotEnoughGems");
        // A result built from the same name hashes alike yet is unequal.
        Assert.NotEqual(ActionResult.NotEnoughGems, lookalike);
        Assert.Equal(ActionResult.NotEnoughGems.GetHashCode(), lookalike.GetHashCode());
        Assert.Equal("NotEnoughGems", ActionResult.NotEnoughGems.ToString());
    }
}
