namespace Velnix.Wordvale;

/// <summary>A word of a level: the English word, its Korean meaning, and whether the pupil found all its items.</summary>
public readonly record struct GmLevelWord(string English, string Korean, bool Found);
