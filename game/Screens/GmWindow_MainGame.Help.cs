using Wordvale.Engine.UI;
using Wordvale.Kit;

namespace Velnix.Wordvale;

// The tutorial window that starts a level's clock, and the help book with its pages.
public partial class GmWindow_MainGame
{
    public NTutorialWindow TutorialWindow = new();

    public NPopup_Help Popup_Help = new();

    // What the help book found when it opened: closing it, by any way, gives these back.
    private (eGameState State, bool KitPaused)? _helpReturn;

    public class NTutorialWindow
    {
        public bool IsTutorial = true;
        public SceneObject? WindowRoot;
        public Text? TutorialText;
    }

    public class NPopup_Help
    {
        public SceneObject? Root;
        public SceneObject? ImageAreaRoot;
        public SceneObject? TextAreaRoot;
        public Image[] Img_Help = [];
        public Text[] Text_Help = [];
        public uint index;
    }

    internal bool IsHelpOpen => Popup_Help.Root is { ActiveSelf: true };

    internal bool IsTutorialShown => TutorialWindow.WindowRoot is { ActiveSelf: true };

    /// <summary>After the fade-in of a level: the help book the first time in a run, then the tutorial window.</summary>
    public void InitTutorialWindow()
    {
        if (TutorialWindow.IsTutorial)
        {
            OnClick_OpenHelpPopup();
            TutorialWindow.IsTutorial = false;
        }
        TutorialWindow.WindowRoot?.SetActive(true);
    }

    /// <summary>The tutorial window's button: the level's clock starts now.</summary>
    public void OnClick_TutorialPopup()
    {
        if (GmNetDataCenter.GameState == eGameState.Result)
        {
            return;
        }
        TutorialWindow.WindowRoot?.SetActive(false);
        Kit.UnPause();
        GmNetDataCenter.GameState = eGameState.Playing;
    }

    /// <summary>Opens the book at its first page with the kit paused.</summary>
    public void OnClick_OpenHelpPopup()
    {
        RememberHelpReturn();
        Kit.PauseWithoutMenu();
        Popup_Help.Root?.SetActive(true);
        Popup_Help.index = 0;
        InactiveAll();
        ActivePage();
    }

    public void OnClick_CloseHelpPopup() => LeaveHelp();

    public void OnClickHelp_PopupOpen() => OpenHelpPopup();

    public void OnClickHelp_PopupClose() => CloseHelpPopup();

    public void OnClickHelp_PreviousPage() => PreviousPage();

    public void OnClickHelp_NextPage() => NextPage();

    /// <summary>Opens the book with the level paused; no page shows until a page button is pressed.</summary>
    public void OpenHelpPopup()
    {
        RememberHelpReturn();
        if (GmNetDataCenter.GameState != eGameState.Result)
        {
            GmScene_MainGame.Instance?.PauseLevel();
        }
        Popup_Help.Root?.SetActive(true);
        Popup_Help.index = 0;
        InactiveAll();
    }

    public void CloseHelpPopup() => LeaveHelp();

    public void PreviousPage()
    {
        if (Popup_Help.index == 0)
        {
            return;
        }
        Popup_Help.index--;
        InactiveAll();
        ActivePage();
    }

    /// <summary>The next page; past the last one the book closes, whichever way it was opened.</summary>
    public void NextPage()
    {
        if (Popup_Help.index >= (uint)Math.Max(0, Popup_Help.Img_Help.Length - 1))
        {
            LeaveHelp();
            return;
        }
        Popup_Help.index++;
        InactiveAll();
        ActivePage();
    }

    public void InactiveAll()
    {
        foreach (var image in Popup_Help.Img_Help)
        {
            image?.SceneObject.SetActive(false);
        }
        foreach (var text in Popup_Help.Text_Help)
        {
            text?.SceneObject.SetActive(false);
        }
    }

    public void ActivePage()
    {
        var i = (int)Popup_Help.index;
        if (i < Popup_Help.Img_Help.Length)
        {
            Popup_Help.Img_Help[i]?.SceneObject.SetActive(true);
        }
        if (i < Popup_Help.Text_Help.Length)
        {
            Popup_Help.Text_Help[i]?.SceneObject.SetActive(true);
        }
    }

    private void RememberHelpReturn()
    {
        if (!IsHelpOpen)
        {
            _helpReturn = (GmNetDataCenter.GameState, Kit.IsPaused);
        }
    }

    // A book opened under the tutorial leaves the kit paused and the clock stopped; one opened in
    // play gives play back. A finished level stays finished.
    private void LeaveHelp()
    {
        var back = _helpReturn ?? (GmNetDataCenter.GameState, false);
        _helpReturn = null;
        Popup_Help.Root?.SetActive(false);
        Popup_Help.index = 0;
        InactiveAll();
        if (GmNetDataCenter.GameState != eGameState.Result)
        {
            GmNetDataCenter.GameState = back.State;
        }
        if (back.KitPaused)
        {
            Kit.PauseWithoutMenu();
        }
        else
        {
            Kit.UnPause();
        }
    }
}
