namespace Velnix;

/// <summary>Which buttons a message box shows: none, OK, or Yes and No.</summary>
public enum eMessageBoxType
{
    None = 0,
    OK = 1,
    YESNO = 2,
    Max = 3,
}

/// <summary>The message-box button that closed it.</summary>
public enum eMessageBoxButton
{
    OK = 0,
    YES = 1,
    NO = 2,
    Max = 3,
}
