/*
 * Writes a crew's trophy, token and member figures into labels wired by CrewGroundsMenu, which
 * passes in fresh totals whenever it repaints; the localized word for members is appended to the
 * member ratio.
 */
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>A crew's three totals: trophies, tokens and "members of most".</summary>
public sealed class CrewGeneralInfoController : Component
{
    public UIText? _trophyCountLabel;
    public UIText? _tokenCountLabel;
    public UIText? _memberCountLabel;

    public void UpdateGeneralInfo(int trophyCount, int tokenCount, int memberCount, int memberMaxCount)
    {
        SetText(_trophyCountLabel, CrewUI.Number(trophyCount));
        SetText(_tokenCountLabel, CrewUI.Number(tokenCount));
        SetText(_memberCountLabel, CrewUI.Ratio(memberCount, memberMaxCount) + " " + Text("members"));
    }
}
