/*
 * Recolours and plays the particle system on its own object when a reported point wins the match,
 * listening only while enabled; player 1 gets the blue colour, any other number the red.
 */
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>A burst of stars in the winner's colour when a point wins the match.</summary>
public sealed class VictoryStars : Component
{
    public Color blueStarMat = Car.SideMarker.BlueSide;
    public Color redStarMat = Car.SideMarker.RedSide;
    ParticleSystem? _particleSystem;

    protected override void OnCreate() => _particleSystem = GetComponent<ParticleSystem>();

    protected override void OnEnable() => BaseScene.PlayerScored += Play;

    protected override void OnDisable() => BaseScene.PlayerScored -= Play;

    public void Play(int player, int score, bool playerWon)
    {
        _ = score;
        if (!playerWon || _particleSystem == null)
            return;
        // Set before Play, so the first stars of the burst already carry the winner's colour.
        _particleSystem.StartColor = player == 1 ? blueStarMat : redStarMat;
        _particleSystem.Play();
    }
}
