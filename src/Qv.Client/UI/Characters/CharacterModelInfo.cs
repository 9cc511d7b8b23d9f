/*
 * Lets a rig's owner drive one character model: show or hide it, play a named animation state and
 * pass on an outfit theme. Mark-up names are mapped to state hashes by SetAnimation, which hands
 * them to SetState, the one place that plays a state and records it. The sprite, animator and
 * outfit are looked up among the model's children, inactive ones included.
 */
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.UI.Characters;

/// <summary>One character model of a rig: its type and tag, its sprite and its animator with the named states.</summary>
public sealed class CharacterModelInfo : Component
{
    public static readonly int Appear = Animator.StringToHash("appear");
    public static readonly int Idle = Animator.StringToHash("idle");
    public static readonly int Talk = Animator.StringToHash("talk");
    public static readonly int Sus = Animator.StringToHash("sus");
    public static readonly int Confirm = Animator.StringToHash("confirm");
    public static readonly int Celebrate = Animator.StringToHash("celebrate");
    public static readonly int Angry = Animator.StringToHash("angry");
    public static readonly int ShortTalk = Animator.StringToHash("sh_talk");
    public static readonly int ShortSus = Animator.StringToHash("sh_sus");
    public static readonly int ShortCelebrate = Animator.StringToHash("sh_celebrate");
    public static readonly int ShortAngry = Animator.StringToHash("sh_angry");

    public CharacterType _characterType;
    public string _characterTag = "";

    SpriteRenderer? _characterSprite;
    Animator? _animator;
    /// <summary>
    /// Changes only when an animator was there to play the state.
    /// </summary>
    int _currentState = -1;

    public CharacterType CharacterType => _characterType;
    public string CharacterTag => _characterTag;

    /// <summary>The hash of the last state played; -1 before any.</summary>
    public int CurrentState => _currentState;

    protected override void OnCreate()
    {
        _characterSprite = Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        _animator = Object.GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>Plays the state a mark-up animation name names (exact case); any other name plays nothing.</summary>
    public void SetAnimation(string? animation)
    {
        // Mark-up names are not the animator's state names: "shtalk" plays the state "sh_talk",
        // while "sh_talk" in the mark-up matches nothing. Null marks no match, since any integer
        // could be a hash; the running state then carries on.
        int? state = animation switch
        {
            "appear" => Appear,
            "idle" => Idle,
            "talk" => Talk,
            "sus" => Sus,
            "celebrate" => Celebrate,
            "angry" => Angry,
            "shtalk" => ShortTalk,
            "shsus" => ShortSus,
            "shcelebrate" => ShortCelebrate,
            "shangry" => ShortAngry,
            _ => null,
        };
        if (state is { } hash)
            SetState(hash);
    }

    public void SetState(int state)
    {
        // Looks again when OnCreate has not run yet or found no animator, so a state can be
        // requested before then.
        _animator ??= Object.GetComponentInChildren<Animator>(includeInactive: true);
        if (_animator is null)
            return;
        // Recorded after the null check, so without an animator CurrentState keeps its former
        // value.
        _currentState = state;
        _animator.Play(state);
    }

    public void EnableCharacter(bool enable) => Object.SetActive(enable);

    /// <summary>Passes the theme to the model's outfit, hidden models included.</summary>
    public void SetCharacterOutfit(LogicGameTheme gameTheme) =>
        Object.GetComponentInChildren<CharacterOutfit>(includeInactive: true)?.SetCharacterOutfit(gameTheme);

    public SpriteRenderer? CharacterSprite => _characterSprite;
}
