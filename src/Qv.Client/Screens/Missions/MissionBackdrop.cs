using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Missions;

/// <summary>The mission menus' see-through backdrop over the menus' background match.</summary>
public static class MissionBackdrop
{
    /// <summary>
    /// The backdrop over the whole of <paramref name="root"/>, catching the touches that miss the menu. The arena
    /// behind it is only scenery, so it is kept still under it: the menu itself still draws every frame.
    /// </summary>
    public static UIImage Build(SceneObject root)
    {
        UIImage backdrop = Image(Fill(root, "Backdrop"), null, MissionColours.SeeThroughBackdrop, raycast: true);
        backdrop.HoldsWhatIsBelow = true;
        return backdrop;
    }
}
