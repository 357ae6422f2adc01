namespace Wordvale.Engine.Input;

/// <summary>The actions every input service starts with (see <see cref="InputActionMap.CreateDefault"/>).</summary>
public static class InputActionNames
{
    /// <summary>Axis: left -1, right 1.</summary>
    public const string MoveX = "MoveX";

    /// <summary>Axis: down -1, up 1.</summary>
    public const string MoveY = "MoveY";

    public const string Jump = "Jump";

    public const string Attack = "Attack";

    public const string Pause = "Pause";

    public const string Confirm = "Confirm";

    public const string Back = "Back";
}
