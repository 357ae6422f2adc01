namespace Velnix.Wordvale;

/// <summary>Only <see cref="Playing"/> lets the level clock run and a level end.</summary>
public enum eGameState
{
    Pause = 0,
    Playing = 1,
    Result = 2,
    Max = 3,
}

public enum eItemType
{
    Item01 = 0,
    Item02 = 1,
    Item03 = 2,
    Max = 3,
}

public enum eQuizType
{
    Normal = 0,
    Max = 1,
}

public enum eAlphabet
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Max,
}
