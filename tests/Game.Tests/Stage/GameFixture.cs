/*
 * Builds a complete, minimal game on disk and runs it without a display, so that tests can play
 * levels frame by frame. The constructor resets static state, writes sounds, word data and
 * templates into a temporary folder, then starts a headless host on it. A test next calls
 * WriteLevel, Boot and Play in that order, and may add, replace or delete files before Boot. From
 * there it steps Host and reads the results through Level, Window, Log and Played. The game keeps
 * its state in statics, so fixtures must not overlap in time; Dispose resets them and removes the
 * folder.
 */
using System.Globalization;
using System.Text;
using Velnix.Wordvale.Tests.Data;
using Wordvale.Kit;
using Wordvale.Testing;

namespace Velnix.Wordvale.Tests.Stage;

/// <summary>
/// A small game in a throw-away content folder: the root, the scene manager with both scenes,
/// the sound manager, a shared level template with a kit player, enemy, word-text and item
/// templates, and levels written per test. Statics are reset before and after.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>
    /// Word and Meaning also name clip files: the tests look for Sound/Etc/apple and Sound/Etc/사과.
    /// Changing either constant means changing the matching entry in Clips and the literals in the
    /// tests.
    /// </summary>
    public const string Word = "apple";
    public const string Meaning = "사과";

    // Words as short as the shortest spoken ones, so their meaning keeps its half second.
    private static readonly (string Path, float Seconds)[] Clips =
        [("Sound/BGM/MainBGM", 1f), ("Sound/Etc/apple", 0.4f), ("Sound/Etc/사과", 0.4f), ("Sound/Etc/pear", 0.4f), ("Sound/Etc/배", 0.4f), ("Sound/Etc/Sfx_Hit", 1f)];

    /// <summary>
    /// With no arguments the game gets two default words, so an empty argument list cannot mean "no
    /// words"; pass an empty list to the other constructor for that. The cast picks that
    /// constructor rather than this one. The second default word, "run", has no entry in Clips, so
    /// a test that needs both words spoken has to pass its own, as the pickup tests do with "pear".
    /// </summary>
    public GameFixture(params GmDataInfo_QuestTable[] words)
        : this((IReadOnlyList<GmDataInfo_QuestTable>)(words.Length > 0 ? words : [WordFixtures.Word(1, 3, Word, Meaning), WordFixtures.Word(2, 5, "run", "달리다")]))
    {
    }

    /// <summary>A game whose word file holds exactly <paramref name="words"/>, none at all included.</summary>
    public GameFixture(IReadOnlyList<GmDataInfo_QuestTable> words)
    {
        // Runs before anything else, so that state left in statics by an earlier test cannot reach
        // this game.
        ResetStatics();
        // Log is created by its property initializer, which runs before this body, so it can
        // already be handed over here. Setting it this early means that messages from the rest of
        // the setup are captured too.
        EngineLog.SetSinks(Log);
        // A folder with a unique name per fixture keeps one test's edits and deletions away from
        // another's content.
        Root = Directory.CreateTempSubdirectory("wordvale-game-").FullName;
        foreach (var (path, seconds) in Clips)
        {
            // Writes a generated tone of the listed length. The length matters: above 0.45 s a
            // word would push its meaning later than half a second, which the timing assertions
            // would notice.
            Write(path + ".wav", TestWav.Tone(seconds));
        }
        // The same registry supplies the words and the text form in which they are written, so the
        // file content follows from the given list, even an empty one.
        var registry = WordFixtures.Registry([.. words]);
        // The scene's JsonFile setting names this path without its extension; the two must stay in
        // step.
        Write("00. DataInfo/WordvaleText.txt", WordFixtures.Ours(registry));
        // The word manager is static as well. It is reset after the word file has been written and
        // before the host exists, so the new game starts from this file rather than from words
        // held over.
        VDataInfoManager.ResetForTests();
        WriteTemplates();
        // Must come before the lines below, since Engine is read from Host. The folder already
        // holds sounds, words and templates at this point; levels follow later from the tests.
        Host = new HeadlessHost(Root);
        // What the game's host does as it starts: the framework learns the engine's main thread.
        VEngineContextUtil.Install(Engine);
        // Raises the cap on the time one frame may cover to 100 s, so that a test stepping with a
        // large delta is not cut short.
        Engine.Time.MaximumDeltaTime = 100f;
        // Scenes and templates name their components by type string, such as "GmStageActor", so
        // the game's types have to be registered before Boot loads the scene.
        GmGameTypes.Register(Engine);
    }

    /// <summary>
    /// Absolute path of the temporary folder. Write and Delete take paths relative to it, with
    /// their file extension.
    /// </summary>
    public string Root { get; }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>
    /// Collects messages for this fixture's lifetime; it is not cleared between steps, so counts
    /// taken from it include messages from setup and boot.
    /// </summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// The host's own recorder. Clearing it, as tests do just before a hit, also empties what
    /// Played returns.
    /// </summary>
    public RecordingAudioBackend Audio => Host.AudioRecorder;

    /// <summary>
    /// This and the next two properties read static instances on each access and hide a possible
    /// null with "!". Use them once Boot and Play have brought the objects into being; before that,
    /// the null surfaces at the caller's first member access.
    /// </summary>
    public GmScene_MainGame MainGame => GmScene_MainGame.Instance!;

    public GmStageGameLevel Level => GmStageGameLevel.Instance!;

    public GmWindow_MainGame Window => GmWindow_MainGame.Instance!;

    /// <summary>
    /// Messages of error severity alone. Tests for missing content count these, so a new error
    /// logged during a normal start would break their totals.
    /// </summary>
    public IEnumerable<string> Errors => Log.Messages(LogSeverity.Error);

    /// <summary>Loads the scene; after one frame the lobby is the active scene.</summary>
    public GameFixture Boot()
    {
        // The path has no extension; it leads to the Scenes/Game.scene written by WriteTemplates.
        // The step that follows is needed because the lobby becomes active during a frame, not in
        // the load call. Returning the fixture allows chaining.
        Host.LoadScene("Scenes/Game");
        Host.Step();
        return this;
    }

    /// <summary>Changes to the main game with the given level; after two frames the kit has started and the level plays.</summary>
    public GmStageGameLevel Play(int stage = 1, int level = 1, bool start = true)
    {
        // ChangeScene takes just a scene name, so the level to play travels through these two
        // statics and must be set first. The numbers have to match a file from WriteLevel: stage
        // 1, level 1 means GameLevel01-01.
        GmNetDataCenter.Stage = stage;
        GmNetDataCenter.GameLevel = level;
        GmRoot.Instance!.Manager.SceneManager!.ChangeScene("GmScene_MainGame");
        if (start)
        {
            // With start set to false, the frames and the closing of the windows are left to the
            // caller, which lets a test look at the level before its clock runs.
            Host.Step(2);
            DismissTutorial();
        }
        return Level;
    }

    /// <summary>What a pupil does before the clock runs: leaves the help book (shown in the first level of a run) and the tutorial window.</summary>
    public void DismissTutorial()
    {
        // The help book is closed first, if it is open, and the tutorial window after it. The
        // check makes this usable in later levels, where the book is not shown.
        if (Window.IsHelpOpen)
        {
            Window.OnClick_CloseHelpPopup();
        }
        Window.OnClick_TutorialPopup();
    }

    /// <summary>
    /// Searches the hierarchy on each access and returns a new list, so keep the result when actors
    /// must stay reachable after a death. WriteLevel does not set EnemyRoot; it is there once the
    /// level has been started. The tests rely on the order in which the enemies were written: index
    /// 0 is the first name given.
    /// </summary>
    public List<GmStageActor> Enemies => Level.GameSetting.EnemyRoot!.GetComponentsInChildren<GmStageActor>();

    /// <summary>A level of the given enemy kinds, 3 units apart on a flat floor; the player starts at x = 0.</summary>
    public void WriteLevel(int stage, int level, string[] enemies, float gameTime = 90f, string? extra = null)
    {
        // A plain kind refers to Enemies/<kind> and gets its index in its name: ["Bunny", "Frog"]
        // yields Bunny0 at x = 4 and Frog1 at x = 8. An entry starting with "{" is inserted as it
        // stands, so a test can describe an enemy of its own; it still uses up an index, and
        // thereby a position.
        var children = string.Join(",\n", enemies.Select((kind, i) =>
            kind.StartsWith('{') ? kind : $$"""{ "template": "Enemies/{{kind}}", "name": "{{kind}}{{i}}", "position": [{{(i + 1) * 4}}, 0] }"""));
        // Stage and level are padded to two digits. The time is formatted with the invariant
        // culture, because a decimal comma would break the JSON. The extra text is placed straight
        // after the last child, so it has to begin with a comma. The ground box is 1 high and
        // centred at y = -0.5, which puts its surface at y = 0, the height at which items are
        // expected to rest. Writing the same stage and level again replaces the file.
        Write($"02. Levels/GameLevel{stage:00}-{level:00}.template", $$"""
            {
              "name": "Level{{stage}}-{{level}}",
              "components": [ { "type": "GmStageGameLevel", "GameSetting": { "GameTime": {{gameTime.ToString(CultureInfo.InvariantCulture)}} } } ],
              "children": [
                { "name": "Ground", "layer": 8, "position": [0, -0.5], "components": [ { "type": "BoxCollider2D", "Size": [200, 1] } ] },
                { "name": "Level", "children": [ { "name": "Enemies", "children": [ {{children}} ] } ] }{{extra}}
              ]
            }
            """);
    }

    /// <summary>
    /// Encodes as UTF-8 without a byte order mark, which keeps the Korean words intact.
    /// </summary>
    public void Write(string file, string text) => Write(file, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates the parent folders as needed and overwrites an existing file, so a test can replace
    /// a default template by writing to the same path.
    /// </summary>
    public void Write(string file, byte[] bytes)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// File.Delete does nothing when the file does not exist, so a misspelt name goes unnoticed
    /// here and shows up later as a failed assertion.
    /// </summary>
    public void Delete(string file) => File.Delete(Path.Combine(Root, file));

    /// <summary>Clip paths started by the audio backend, in order, with their game time.</summary>
    public List<(string Clip, double Time)> Played() => [.. Audio.Started.Select(r => (r.Clip.ResourcePath, r.Time))];

    /// <summary>
    /// The order matters: the host goes first, so that the game has stopped before its log sink,
    /// its statics and finally its files are taken away. Deleting the folder earlier could pull
    /// content from under a running engine.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        EngineLog.SetSinks();
        ResetStatics();
        Directory.Delete(Root, recursive: true);
    }

    private static void ResetStatics()
    {
        GmStatics.Reset();
        // The fixed seed restarts the same random sequence for each fixture, so random choices
        // made from it repeat from run to run whatever the test order.
        GmDataInfoManager.s_random = new Random(7);
    }

    /// <summary>
    /// Writes everything except levels, sounds and word data. The tests depend on numbers in here,
    /// such as health, score and collider sizes, so a change to a template can alter expected
    /// values elsewhere.
    /// </summary>
    private void WriteTemplates()
    {
        // A "ref" is a path of object names from the root, so renaming or moving an object means
        // updating the refs that pass through it. Lists are matched by position: Grades runs from
        // G1 to G6, and Img_Help and Text_Help pair up by index. Objects such as Star1 or
        // Value_Score have no ref, so their names are all that identifies them. Both scenes, their
        // windows and GameLevelCommon start inactive; GameLevelCommon is the shared part that the
        // root holds as a template for levels.
        Write("Scenes/Game.scene", """
            {
              "name": "Game",
              "children": [
                {
                  "name": "GmRoot",
                  "components": [ {
                    "type": "GmRoot",
                    "Manager": {
                      "SceneManager": { "ref": "GmRoot/SceneManager" },
                      "SoundManager": { "ref": "GmRoot/Sound" },
                      "Scene_Lobby": { "ref": "GmRoot/SceneManager/GmScene_Lobby" },
                      "Scene_MainGame": { "ref": "GmRoot/SceneManager/GmScene_MainGame" },
                      "Window_MainGame": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame" },
                      "GameLevelCommonTemplate": { "ref": "GmRoot/GameLevelCommon" }
                    },
                    "GameSetting": { "JsonFile": "00. DataInfo/WordvaleText" }
                  } ],
                  "children": [
                    { "name": "Sound", "components": [ { "type": "VSoundManager" } ] },
                    {
                      "name": "GameLevelCommon",
                      "active": false,
                      "components": [ { "type": "LevelManager", "PlayerTemplate": "Actors/Player", "RespawnDelay": -1,
                                        "StartPoint": { "ref": "GmRoot/GameLevelCommon/Start" }, "Camera": { "ref": "GmRoot/GameLevelCommon/Camera" } } ],
                      "children": [
                        { "name": "Start", "position": [0, 0] },
                        { "name": "Camera", "tag": "MainCamera", "position": [0, 3, -10], "components": [ { "type": "Camera", "OrthographicSize": 6 }, { "type": "FollowCamera" } ] }
                      ]
                    },
                    {
                      "name": "SceneManager",
                      "components": [ { "type": "VSceneManager" } ],
                      "children": [
                        { "name": "GmScene_Lobby", "active": false,
                          "components": [ { "type": "GmScene_Lobby", "Window_Lobby": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby" } } ],
                          "children": [ { "name": "Window_Lobby", "active": false, "rect": {},
                            "components": [ { "type": "Canvas", "ReferenceResolution": [1920, 1080] }, { "type": "GmWindow_Lobby", "LoginPopup": { "Root": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Login" } }, "SignUpPopup": { "Root": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/SignUp" } }, "GradePopup": { "Root": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Grade" }, "GradeScroll": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Grade/Scroll" }, "CurrentGrade": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Grade/Current" }, "Grades": [ { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Grade/Scroll/G1" }, { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Grade/Scroll/G2" }, { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Grade/Scroll/G3" }, { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Grade/Scroll/G4" }, { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Grade/Scroll/G5" }, { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Grade/Scroll/G6" } ] }, "StagePopup": { "Root": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Stage" } }, "LevelPopup": { "Root": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Level" }, "ReviewButton": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Level/Review" } }, "CharacterSelectPopup": { "Root": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/CharacterSelect" } }, "RankPopup": { "Root": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Rank" } }, "InfoPopup": { "Root": { "ref": "GmRoot/SceneManager/GmScene_Lobby/Window_Lobby/Info" } } } ],
                            "children": [ { "name": "Login", "active": false, "rect": {} }, { "name": "SignUp", "active": false, "rect": {} }, { "name": "Grade", "active": false, "rect": {}, "children": [ { "name": "Current", "rect": {}, "components": [ { "type": "Text" } ] }, { "name": "Scroll", "active": false, "rect": {}, "children": [ { "name": "G1", "rect": {}, "children": [ { "name": "Mark", "rect": {} }, { "name": "Label", "rect": {}, "components": [ { "type": "Text", "Value": "1학년" } ] } ] }, { "name": "G2", "rect": {}, "children": [ { "name": "Mark", "rect": {} }, { "name": "Label", "rect": {}, "components": [ { "type": "Text", "Value": "2학년" } ] } ] }, { "name": "G3", "rect": {}, "children": [ { "name": "Mark", "rect": {} }, { "name": "Label", "rect": {}, "components": [ { "type": "Text", "Value": "3학년" } ] } ] }, { "name": "G4", "rect": {}, "children": [ { "name": "Mark", "rect": {} }, { "name": "Label", "rect": {}, "components": [ { "type": "Text", "Value": "4학년" } ] } ] }, { "name": "G5", "rect": {}, "children": [ { "name": "Mark", "rect": {} }, { "name": "Label", "rect": {}, "components": [ { "type": "Text", "Value": "5학년" } ] } ] }, { "name": "G6", "rect": {}, "children": [ { "name": "Mark", "rect": {} }, { "name": "Label", "rect": {}, "components": [ { "type": "Text", "Value": "6학년" } ] } ] } ] } ] }, { "name": "Stage", "active": false, "rect": {} }, { "name": "Level", "active": false, "rect": {}, "children": [ { "name": "Review", "active": false, "rect": {} } ] }, { "name": "CharacterSelect", "active": false, "rect": {} }, { "name": "Rank", "active": false, "rect": {} }, { "name": "Info", "active": false, "rect": {} } ] } ] },
                        { "name": "GmScene_MainGame", "active": false,
                          "components": [ { "type": "GmScene_MainGame", "Setting": { "Window_MainGame": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame" } } } ],
                          "children": [ {
                            "name": "Window_MainGame", "active": false, "rect": {},
                            "components": [
                              { "type": "Canvas", "ReferenceResolution": [1920, 1080] },
                              { "type": "GmWindow_MainGame",
                                "ItemWindow": { "ScrollItemRoot": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/ItemList" }, "ListItemTemplate": "Rows/Row",
                                                "ListItemRoot": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/ItemList/Content" } },
                                "Popup_Result": { "Root": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Result" } },
                                "Popup_Retry": { "Root": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Retry" } },
                                "TutorialWindow": { "WindowRoot": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Tutorial" } },
                                "Popup_Help": { "Root": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Help" },
                                  "Img_Help": [ { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Help/Image0" }, { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Help/Image1" }, { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Help/Image2" } ],
                                  "Text_Help": [ { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Help/Text0" }, { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Help/Text1" }, { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Help/Text2" } ] } }
                            ],
                            "children": [
                              { "name": "ItemList", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [264, 0], "sizeDelta": [480, 100] },
                                "children": [ { "name": "Content", "rect": {} } ] },
                              { "name": "Retry", "active": false, "rect": {} },
                              { "name": "Tutorial", "active": false, "rect": {} },
                              { "name": "Help", "active": false, "rect": {}, "children": [
                                { "name": "Image0", "rect": {}, "components": [ { "type": "Image" } ] }, { "name": "Text0", "rect": {}, "components": [ { "type": "Text" } ] },
                                { "name": "Image1", "rect": {}, "components": [ { "type": "Image" } ] }, { "name": "Text1", "rect": {}, "components": [ { "type": "Text" } ] },
                                { "name": "Image2", "rect": {}, "components": [ { "type": "Image" } ] }, { "name": "Text2", "rect": {}, "components": [ { "type": "Text" } ] }
                              ] },
                              { "name": "Result", "active": false, "rect": {}, "children": [
                                { "name": "bg", "rect": {}, "children": [
                                  { "name": "Top", "rect": {}, "children": [ { "name": "Success", "rect": {} }, { "name": "Fail", "rect": {}, "children": [ { "name": "Reason", "rect": {}, "components": [ { "type": "Text" } ] } ] } ] },
                                  { "name": "Stars", "active": false, "rect": {}, "children": [
                                    { "name": "Star1", "rect": {}, "children": [ { "name": "On", "active": false, "rect": {} } ] },
                                    { "name": "Star2", "rect": {}, "children": [ { "name": "On", "active": false, "rect": {} } ] },
                                    { "name": "Star3", "rect": {}, "children": [ { "name": "On", "active": false, "rect": {} } ] } ] },
                                  { "name": "Words", "rect": {}, "children": [ { "name": "Entry", "active": false, "rect": {},
                                    "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "GmResultWord", "Setting": {
                                      "Word": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Result/bg/Words/Entry/Word" },
                                      "Meaning": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Result/bg/Words/Entry/Meaning" },
                                      "Mark": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Result/bg/Words/Entry/Mark" },
                                      "Background": { "ref": "GmRoot/SceneManager/GmScene_MainGame/Window_MainGame/Result/bg/Words/Entry" } } } ],
                                    "children": [ { "name": "Mark", "rect": {}, "components": [ { "type": "Text" } ] }, { "name": "Word", "rect": {}, "components": [ { "type": "Text" } ] },
                                                  { "name": "Meaning", "rect": {}, "components": [ { "type": "Text" } ] } ] } ] },
                                  { "name": "Mid", "rect": {}, "children": [ { "name": "TextGroup", "rect": {}, "children": [
                                    { "name": "ScoreBox", "rect": {}, "children": [ { "name": "Value_Score", "rect": {}, "components": [ { "type": "Text" } ] } ] },
                                    { "name": "Playtime", "rect": {}, "children": [ { "name": "Value_Time", "rect": {}, "components": [ { "type": "Text" } ] } ] },
                                    { "name": "NowStage", "rect": {}, "children": [ { "name": "Value_Stage", "rect": {}, "components": [ { "type": "Text" } ] } ] }
                                  ] } ] }
                                ] }
                              ] }
                            ]
                          } ] }
                      ]
                    }
                  ]
                }
              ]
            }
            """);
        // The box is 1.4 high with an offset of 0.7, so it spans y = 0 to 1.4 and the object's
        // position is at the feet. Tests move the player by setting that position, and the trigger
        // box then overlaps an item placed there.
        Write("Actors/Player.template", """
            {
              "name": "Player", "layer": 10,
              "components": [
                { "type": "Rigidbody2D", "BodyType": "Kinematic" },
                { "type": "BoxCollider2D", "Size": [0.7, 1.4], "Offset": [0, 0.7], "IsTrigger": true },
                { "type": "CharacterMotor2D" },
                { "type": "Health", "MaximumHealth": 3 },
                { "type": "CharacterHorizontalMovement" },
                { "type": "CharacterJump" },
                { "type": "CharacterMeleeAttack" },
                { "type": "CharacterPause" },
                { "type": "Character", "Type": "Player" },
                { "type": "GmMainActor" }
              ]
            }
            """);
        // WriteLevel can name these two kinds; any other kind needs its own
        // Enemies/<kind>.template.
        foreach (var kind in new[] { "Bunny", "Frog" })
        {
            // Two single hits or one hit of 2 are fatal. InvulnerabilityDuration is 0, so that a
            // second hit counts no matter how soon it follows. Health appears twice, as
            // MaximumHealth and as MaxHP, and the two should be changed together. Score 100 is
            // what the tests expect per death, and HitSound is heard as Sound/Etc/Sfx_Hit.
            Write($"Enemies/{kind}.template", $$"""
                {
                  "name": "{{kind}}", "layer": 11,
                  "components": [
                    { "type": "Rigidbody2D", "BodyType": "Kinematic" },
                    { "type": "BoxCollider2D", "Size": [0.8, 0.7], "Offset": [0, 0.35], "IsTrigger": true },
                    { "type": "CharacterMotor2D" },
                    { "type": "Health", "MaximumHealth": 2, "InvulnerabilityDuration": 0 },
                    { "type": "CharacterPause" },
                    { "type": "Character", "Type": "AI" },
                    { "type": "GmStageActor", "Score": 100, "Setting": { "EnemyName": "{{kind}}", "MaxHP": 2, "HitSound": "Sfx_Hit" } }
                  ]
                }
                """);
        }
        // The path is the window's ListItemTemplate. The refs here are plain child names instead
        // of paths from GmRoot, because a row is a template of its own and its place in the scene
        // is not known in advance.
        Write("Rows/Row.template", """
            {
              "name": "Row", "rect": {},
              "components": [ { "type": "GmListItem_Item", "Setting": { "Word": { "ref": "Word" }, "Word_Korean": { "ref": "Korean" }, "Count": { "ref": "Count" }, "Icon": { "ref": "Icon" } } } ],
              "children": [
                { "name": "Word", "rect": {}, "components": [ { "type": "Text" } ] },
                { "name": "Korean", "rect": {}, "components": [ { "type": "Text" } ] },
                { "name": "Count", "rect": {}, "components": [ { "type": "Text" } ] },
                { "name": "Icon", "rect": {}, "components": [ { "type": "Image" } ] }
              ]
            }
            """);
        // The second icon sheet holds the frog: the lookup goes through all five.
        Write("01. Gui/animal_2.png", PngEncoder.Encode(new byte[4 * 4 * 4], 4, 4, System.IO.Compression.CompressionLevel.Fastest));
        // The single sprite covers the whole 4 by 4 image, whose buffer is 4 * 4 pixels of 4
        // bytes, 64 in all. Its name equals the enemy kind.
        Write("01. Gui/animal_2.sheet", """{ "sprites": [ { "name": "Frog", "rect": [0, 0, 4, 4] } ] }""");
        // The small scale of 0.1 is where the growth starts; the hit tests expect a scale of 1 at
        // the end. They also read the fading of both the text and the Plate sprite, so the
        // template needs that child.
        Write("05. Effect/HitHudText.template", """
            {
              "name": "HitHudText", "scale": [0.1, 0.1],
              "components": [ { "type": "WorldText", "Size": 4 } ],
              "children": [ { "name": "Plate", "components": [ { "type": "SpriteRenderer" } ] } ]
            }
            """);
        // Two boxes share the work. The one on the root is a trigger and notices who touches the
        // item; the one on Body is solid and stops the fall. The solid box is 0.6 high with an
        // offset of 0.3, so its lower edge is at the item's origin and a resting item has y = 0 on
        // the ground. ItemText points to the Label child, which carries the word.
        Write("04. Item/Item.template", """
            {
              "name": "Item", "layer": 12,
              "components": [
                { "type": "Rigidbody2D", "BodyType": "Dynamic", "Mass": 1, "FreezeRotation": true },
                { "type": "BoxCollider2D", "Size": [0.8, 0.8], "Offset": [0, 0.4], "IsTrigger": true },
                { "type": "GmStageItem", "Setting": { "ItemText": { "ref": "Label" } } }
              ],
              "children": [
                { "name": "Body", "layer": 12, "components": [ { "type": "BoxCollider2D", "Size": [0.6, 0.6], "Offset": [0, 0.3] } ] },
                { "name": "Label", "position": [0, 1], "components": [ { "type": "WorldText" } ] }
              ]
            }
            """);
    }
}
