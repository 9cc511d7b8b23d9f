namespace Qv.Client.App;

/// <summary>The application manager: what the game believes about the scene it is in and the match it plays.</summary>
public sealed class GameManager : SingletonBase<GameManager>
{
    /// <summary>The kinds of scene the game manager tells apart.</summary>
    public enum Scenes
    {
        Main = 0,
        Menu = 1,
    }

    /// <summary>The scene kind believed active; cars play no engine sound in the menu.</summary>
    public Scenes activeScene = Scenes.Main;
}
