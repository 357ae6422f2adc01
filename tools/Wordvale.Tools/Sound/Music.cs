namespace Wordvale.Tools.Sound;

/// <summary>The game's music loops under "Sound/BGM".</summary>
public static class Music
{
    /// <summary>Every loop by its resource name.</summary>
    public static IReadOnlyList<(string Name, Song Song)> All() => [("MainBGM", Main), ("BattleBGM", Battle)];

    /// <summary>"MainBGM": a sunny eight-bar loop in C major at 150 beats a minute (12.8 s).</summary>
    public static readonly Song Main = new()
    {
        Step = WavWriter.SampleRate / 10,
        Chords =
        [
            ["C3", "C4", "E4", "G4"], ["G2", "B3", "D4", "G4"], ["A2", "A3", "C4", "E4"], ["F2", "A3", "C4", "F4"],
            ["C3", "C4", "E4", "G4"], ["G2", "B3", "D4", "G4"], ["F2", "A3", "C4", "F4"], ["G2", "B3", "D4", "F4"],
        ],
        Melody =
        [
            [(0, 4, "E5"), (4, 2, "G5"), (6, 2, "E5"), (8, 4, "C5"), (12, 4, "D5")],
            [(0, 4, "D5"), (4, 2, "B4"), (6, 2, "D5"), (8, 6, "G5")],
            [(0, 2, "C5"), (2, 2, "E5"), (4, 4, "A5"), (8, 2, "G5"), (10, 2, "E5"), (12, 4, "C5")],
            [(0, 2, "A4"), (2, 2, "C5"), (4, 4, "F5"), (8, 2, "E5"), (10, 2, "D5"), (12, 4, "C5")],
            [(0, 2, "E5"), (2, 2, "E5"), (4, 4, "G5"), (8, 4, "C6"), (12, 4, "G5")],
            [(0, 4, "B5"), (4, 2, "A5"), (6, 2, "G5"), (8, 8, "D5")],
            [(0, 2, "C5"), (2, 2, "D5"), (4, 2, "F5"), (6, 2, "A5"), (8, 4, "G5"), (12, 4, "F5")],
            [(0, 4, "E5"), (4, 4, "D5"), (8, 4, "B4"), (12, 4, "D5")],
        ],
        Bass = [(0, 3, 1), (4, 3, 1.5), (8, 3, 2), (12, 3, 1.5)],
        Stabs = [2, 6, 10, 14],
        Kicks = [0, 8],
        Snares = [4, 12],
    };

    /// <summary>"BattleBGM": a brisk, bouncy eight-bar loop in A minor at 180 beats a minute (10.7 s); exciting, never scary.</summary>
    public static readonly Song Battle = new()
    {
        Step = WavWriter.SampleRate / 12,
        Chords =
        [
            ["A2", "A3", "C4", "E4"], ["F2", "A3", "C4", "F4"], ["C3", "C4", "E4", "G4"], ["G2", "B3", "D4", "G4"],
            ["A2", "A3", "C4", "E4"], ["F2", "A3", "C4", "F4"], ["G2", "B3", "D4", "G4"], ["E2", "G#3", "B3", "E4"],
        ],
        Melody =
        [
            [(0, 2, "A4"), (2, 2, "C5"), (4, 2, "E5"), (6, 2, "A5"), (8, 3, "G5"), (11, 1, "F5"), (12, 4, "E5")],
            [(0, 2, "F5"), (2, 2, "E5"), (4, 2, "C5"), (6, 2, "A4"), (8, 4, "C5"), (12, 4, "F5")],
            [(0, 2, "G5"), (2, 2, "E5"), (4, 2, "C5"), (6, 2, "E5"), (8, 3, "G5"), (11, 1, "A5"), (12, 4, "G5")],
            [(0, 2, "D5"), (2, 2, "B4"), (4, 2, "G4"), (6, 2, "B4"), (8, 4, "D5"), (12, 4, "G5")],
            [(0, 2, "E5"), (2, 2, "A5"), (4, 2, "C6"), (6, 2, "A5"), (8, 3, "B5"), (11, 1, "A5"), (12, 4, "E5")],
            [(0, 2, "F5"), (2, 2, "A5"), (4, 2, "C6"), (6, 2, "A5"), (8, 4, "F5"), (12, 4, "C5")],
            [(0, 2, "D5"), (2, 2, "G5"), (4, 2, "B5"), (6, 2, "G5"), (8, 4, "D5"), (12, 4, "B4")],
            [(0, 4, "E5"), (4, 4, "G#5"), (8, 4, "B5"), (12, 2, "G#5"), (14, 2, "E5")],
        ],
        // Octave-jumping eighths drive it along.
        Bass = [(0, 2, 1), (2, 2, 2), (4, 2, 1), (6, 2, 2), (8, 2, 1), (10, 2, 2), (12, 2, 1), (14, 2, 2)],
        Stabs = [3, 7, 11, 15],
        Kicks = [0, 4, 8, 12],
        Snares = [4, 12],
        LeadVolume = 0.15f,
        LeadDuty = 0.125,
    };
}
