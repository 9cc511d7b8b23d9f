using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.UI.Drag;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>A header name and the picture shown for it.</summary>
public sealed class HeaderSetting
{
    public string name = "spider park attack";
    public SceneObject? image;
}
