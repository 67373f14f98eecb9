namespace ToyPress.GameCode;

/// <summary>Lets the level reader find the game's component types.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
