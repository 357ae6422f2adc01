/*
 * Names eight colours with fixed values; an unset field reads BLACK.
 */
namespace Velnix;

public enum eLogColor
{
    BLACK = 0,
    RED = 1,
    YELLOW = 2,
    BLUE = 3,
    GRAY = 4,
    GREEN = 5,
    CYAN = 6,
    CLEAR = 7,
    WHITE = 8,
}
