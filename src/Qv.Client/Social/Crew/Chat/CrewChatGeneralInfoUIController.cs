/*
 * Keeps the header in step with the chat: every announced state, even an unchanged one, makes
 * UpdateCrewInfo read the crew model again, and two particular states also hide or show the
 * header's object.
 */
using System.Globalization;
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>The chat window's header: the crew's name and how many of its members are online.</summary>
public sealed class CrewChatGeneralInfoUIController : CrewChatBehaviour
{
    public SceneObject? _crewInfoParent;
    public UIText? _memberLabel;
    public UIText? _crewNameLabel;

    public override void OnChatStateUpdated(CrewChatManager.ChatState currentState)
    {
        UpdateCrewInfo();
        // Both tests compare the whole state, not single flags. Disabled (0) hides the header and
        // Online alone (1) shows it; a mix such as Online with InCrew (3) refreshes the texts and
        // leaves the visibility as it was.
        if (currentState == CrewChatManager.ChatState.Disabled)
            _crewInfoParent?.SetActive(false);
        else if (currentState == CrewChatManager.ChatState.Online)
            _crewInfoParent?.SetActive(true);
    }

    public void UpdateCrewInfo()
    {
        GuildClient? client = UserStateManager.Instance?.GuildClient;
        // The pattern also covers a missing client, so outside an active crew both labels are
        // emptied.
        if (client is not { IsInActiveCrew: true })
        {
            SetText(_crewNameLabel, "");
            SetText(_memberLabel, "");
            return;
        }
        GuildModel crew = client.GuildContext!.CommittedModel;
        // A crew's name is the players' own text, shown as written (a look-up would give it lower-cased).
        string name = crew.DisplayName ?? "";
        // Without a localization manager the bare name is shown.
        SetText(_crewNameLabel, LocalizationManager.Instance?.GetFormattedString("x_chat", name, false) ?? name);
        int online = 0;
        if (crew.Members != null)
        {
            foreach (GuildMember? member in crew.Members.Values)
            {
                if (member is { IsOnline: true })
                    online++;
            }
        }
        // The first number is counted here and the second is the model's own count, so 3 members
        // online of 12 shows "3/12". Without a member list the first is 0.
        SetText(_memberLabel, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", online, crew.MemberCount));
    }
}
