using System.Globalization;
using Velnix;
using Wordvale.Engine.UI;

/// <summary>The panel in which the pupil types an id and a password, or chooses to play as a guest.</summary>
public class LogInPanel : BaseBehaviour
{
    public InputField? idInput;
    public InputField? passwordInput;
    public Text? errorText;
    public SceneObject? errorObject;
    public Button? loginButton;
    public Button? guestButton;
    public Button? viewPassword;
    public bool isViewPW;

    private static readonly Color ConnectingColor = new(0.25f, 0.3f, 0.4f, 1f);
    private eServerState _shownServerState = eServerState.Ready;
    private Color? _errorColor;

    protected override void OnCreate()
    {
        if (loginButton is not null)
        {
            loginButton.Clicked += () => NetworkManager.AndroidLogin(false);
        }
        if (guestButton is not null)
        {
            guestButton.Clicked += () => NetworkManager.AndroidLogin(true);
        }
        if (viewPassword is not null)
        {
            viewPassword.Clicked += () => ViewPassWord(isViewPW);
        }
        // Enter as a pupil expects it: from the id on to the password, and from there the login button.
        if (idInput is not null)
        {
            idInput.Submitted += _ => passwordInput?.Focus();
        }
        if (passwordInput is not null)
        {
            passwordInput.Submitted += _ => loginButton?.Click();
        }
    }

    protected override void OnEnable()
    {
        if (passwordInput is not null)
        {
            passwordInput.Text = "";
        }
        if (idInput is not null)
        {
            idInput.Text = "";
        }
        // Shown again after a sign-out, the panel must not greet the next pupil with an old error.
        errorObject?.SetActive(false);
    }

    // The error line says while the game's own server starts, and why the buttons then do nothing yet.
    protected override void OnUpdate()
    {
        var state = NetworkManager.serverState;
        if (state == _shownServerState)
        {
            return;
        }
        var was = _shownServerState;
        _shownServerState = state;
        switch (state)
        {
            case eServerState.Connecting:
                ShowStatus(NetworkManager.ConnectingMessage, ConnectingColor);
                break;
            case eServerState.Failed:
                ShowStatus(NetworkManager.StartFailedMessage, null);
                break;
            case eServerState.Ready when was == eServerState.Connecting && errorText?.Value == NetworkManager.ConnectingMessage:
                ShowStatus(null, null);
                break;
        }
    }

    private void ShowStatus(string? message, Color? color)
    {
        if (message is null)
        {
            errorObject?.SetActive(false);
        }
        else
        {
            ErrorPopup(message);
        }
        if (errorText is not null && color is { } shade)
        {
            _errorColor ??= errorText.Color;
            errorText.Color = shade;
        }
    }

    public void GameExit() => Engine.Quit();

    public void ErrorPopup(string error)
    {
        if (errorText is not null)
        {
            if (_errorColor is { } color)
            {
                errorText.Color = color;
            }
            errorText.Value = PopupText.Shown(error);
        }
        if (error.Length > PopupText.MaxShownChars)
        {
            // The line shows the start; the log keeps the whole.
            EngineLog.Warning($"[LogInPanel] {error}");
        }
        if (errorObject is { ActiveSelf: false } line)
        {
            line.SetActive(true);
        }
    }

    /// <summary><paramref name="isView"/>: the password is shown now; the press hides it, or shows it when hidden.</summary>
    public void ViewPassWord(bool isView)
    {
        if (passwordInput is not { Text.Length: > 0 } field)
        {
            return;
        }
        field.ContentType = isView ? InputContentType.Password : InputContentType.Standard;
        isViewPW = !isView;
    }

    public static bool CheckString(bool number, bool space, bool specialCharacters, bool koreaLanguage, string text, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? failure = null;
        if (text.Length < min || text.Length > max)
        {
            failure = "해당 문자는 너무 작습니다.(큽니다)";
        }
        else if (!space && text.Any(char.IsWhiteSpace))
        {
            failure = "해당 문자는 공백을 포함하고 있습니다.";
        }
        else if (!specialCharacters && ContainsSpecialCharacter(text))
        {
            failure = "특수문자는 사용할 수 없습니다.";
        }
        else if (!number && "0123456789".Any(d => text.Contains(d, StringComparison.Ordinal)))
        {
            failure = "숫자는 사용할 수 없습니다.";
        }
        else if (!koreaLanguage && text.Any(c => char.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter))
        {
            failure = "한국어는 사용할 수 없습니다.";
        }
        if (failure is null)
        {
            return true;
        }
        EngineLog.Debug(failure);
        return false;
    }

    public static bool ContainsSpecialCharacter(string input) => input.Any(c => !char.IsLetterOrDigit(c) && !char.IsWhiteSpace(c));
}
