namespace Wordvale.SchoolServer.Api;

/// <summary>The texts the game shows to the pupil, in the pupils' language.</summary>
internal static class Messages
{
    public const string WrongCredentials = "아이디 또는 비밀번호가 맞지 않습니다.";
    public const string EmptyCredentials = "아이디와 비밀번호를 입력하세요.";
    public const string TooManyAttempts = "로그인 시도가 너무 많습니다. 잠시 후에 다시 해 보세요.";
    public const string OtherGame = "이 서버에서는 이 게임을 할 수 없습니다.";
    public const string ClosedNow = "지금은 게임을 할 수 없는 시간입니다.";
    public const string NotSignedIn = "다시 로그인하세요.";
    public const string GuestKeepsNothing = "게스트의 기록은 저장되지 않습니다.";
}
