using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>The base of the chat's elements that follow the chat state: the manager tells each of them every change.</summary>
public class CrewChatBehaviour : Component
{
    protected CrewChatManager? _chatManager;

    public void InitialiseCrewChatBehaviour(CrewChatManager manager)
    {
        _chatManager = manager ?? throw new ArgumentNullException(nameof(manager));
        SubscribeToCrewChatEvents(true);
    }

    public void SubscribeToCrewChatEvents(bool subscribe)
    {
        if (_chatManager == null)
        {
            Log.Warning("trying to subscribe/unsubscribe to chat manager events without initialisation.");
            return;
        }
        Log.Info("SubscribeToCrewChatEvents: " + (subscribe ? "True" : "False"));
        _chatManager.OnChatStateUpdated -= OnChatStateUpdated;
        if (subscribe)
            _chatManager.OnChatStateUpdated += OnChatStateUpdated;
    }

    public void Release() => SubscribeToCrewChatEvents(false);

    public virtual void OnChatStateUpdated(CrewChatManager.ChatState currentState)
    {
    }
}

/// <summary>Shows its object exactly when the state holds (or, with <see cref="enableForStates"/> false, lacks) all of its flags.</summary>
public sealed class CrewChatStateDependedElement : CrewChatBehaviour
{
    public CrewChatManager.ChatState _dependedStates;
    public bool enableForStates = true;

    public override void OnChatStateUpdated(CrewChatManager.ChatState currentState)
    {
        bool match = (currentState & _dependedStates) == _dependedStates;
        Object.SetActive(match == enableForStates);
    }
}
