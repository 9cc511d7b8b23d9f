/*
 * Checks that a ChinaButtonUnlockAll component, given a button and stepped through two frames of a
 * fresh host, destroys the scene object it sits on.
 */
using Qv.Client.Services;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Services;

public sealed class ChinaButtonUnlockAllTests
{
    [Fact]
    public void The_unlock_all_button_removes_its_object_when_the_scene_starts()
    {
        var host = FreshGame.Host();
        try
        {
            SceneObject o = host.World.CreateObject("UnlockAll");
            o.AddComponent<ChinaButtonUnlockAll>()._unlockAllButton = o.AddComponent<Button>();
            host.StepFrames(2);
            Assert.True(o.IsDestroyed);
        }
        finally
        {
            host.Dispose();
        }
    }
}
