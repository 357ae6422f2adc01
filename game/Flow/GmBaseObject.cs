
namespace Velnix.Wordvale;

/// <summary>Base of the game's level behaviours: short ways to the root and the scenes.</summary>
public class GmBaseObject : Behaviour
{
    public GmRoot Root => GmRoot.Instance!;

    public GmScene_Lobby? Scene_Lobby => GmRoot.Instance?.Scene_Lobby;

    public GmScene_MainGame? Scene_MainGame => GmRoot.Instance?.Scene_MainGame;
}
