/*
 * Names request methods; VWebRequest answers WrongUse for Head, Merge, Options and Max.
 */
namespace Velnix.Network;

public enum eWebRequestMethod
{
    Get = 0,
    Head = 1,
    Post = 2,
    Put = 3,
    Delete = 4,
    Patch = 5,
    Merge = 6,
    Options = 7,
    Max = 8,
}
