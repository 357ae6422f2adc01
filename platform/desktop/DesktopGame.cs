using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Wordvale.Desktop.Graphics;
using Wordvale.Desktop.Input;
using Wordvale.Desktop.Text;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Wordvale.Desktop;

/// <summary>
/// The window: fixed 60 Hz updates that each step the engine once, then a draw of the world
/// through the cameras and the interface on top. F11 toggles full screen.
/// </summary>
internal sealed class DesktopGame : Game
{
    public const string Title = "Wordvale";

    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly GameEngine _engine;
    private readonly StartupWork _startup;
    private TextSystem? _text;
    private FrameRenderer? _renderer;
    private DesktopInput? _input;
    private (int Width, int Height)? _pendingSize;
    private (int Width, int Height) _windowedSize;
    private (int Width, int Height) _syncedSize;
    private long _frames;
    private bool _done;
    private bool _drawn;
    private bool _dirty = true;
    private bool _wasActive;
    private long _lastDrawTicks;
    private GameServerLink? _server;
    private readonly QuitSignals? _signals;

    public DesktopGame(HostOptions options, GameEngine engine, QuitSignals? signals = null, StartupWork? startup = null)
    {
        _options = options;
        _engine = engine;
        _startup = startup ?? StartupWork.Inline(options, engine);
        _signals = signals;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            HardwareModeSwitch = false,
            // Textures up to 4096 pixels a side, as sprite sheets of whole levels need.
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
        };
        _windowedSize = (options.Width, options.Height);
        if (options.FullScreen)
        {
            // Set before the window exists: switching inside Initialize is undone when the window first shows.
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        Screen.Of(engine).FullScreen = options.FullScreen;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        // ApplyChanges must not run inside the resize handler; the next update applies it.
        Window.ClientSizeChanged += (_, _) => _pendingSize = (Window.ClientBounds.Width, Window.ClientBounds.Height);
        Window.KeyDown += (_, e) =>
        {
            if (e.Key == Keys.F11)
            {
                var screen = Screen.Of(_engine);
                screen.FullScreen = !screen.FullScreen;
            }
        };
        engine.QuitRequestedEvent += () => _done = true;
    }

    /// <summary>Set when something went wrong that should end the process with a failure code.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        _text = _startup.WaitForText();
        _renderer = new FrameRenderer(GraphicsDevice, _text);
        _engine.Services.Set<Wordvale.Engine.UI.ITextMeasurer>(new FontTextMeasurer(_text));
        _input = new DesktopInput(this, InputService.Of(_engine).Feed);
        // Play has no text field focused; the input method must not eat letter keys.
        SdlTextInput.Set(false);
        SyncScreenSize();
        _startup.WaitForTypes();
        try
        {
            if (!SceneCatalog.TryOpen(_engine, _options.Scene))
            {
                EngineLog.Error($"No scene named '{_options.Scene}' under {_options.ContentRoot}. Scenes: {string.Join(", ", SceneCatalog.Names(_engine))}.");
                ExitCode = 2;
                _done = true;
            }
            else
            {
                if (_options.Level is { } level)
                {
                    Velnix.Wordvale.GmLevelStart.AtLevel(_engine, level.Stage, level.Level);
                }
            }
        }
        catch (Exception e) when (e is TemplateException or InvalidDataException)
        {
            EngineLog.Error(e.Message);
            ExitCode = 2;
            _done = true;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (_done || _signals is { QuitRequested: true })
        {
            Exit();
            return;
        }
        ApplyWindowChanges();
        // The window may run several updates before it draws (it catches up after a slow start):
        // a run of N frames steps exactly N and then waits for the draw that takes the shot.
        if (_options.Frames > 0 && _frames >= _options.Frames)
        {
            base.Update(gameTime);
            return;
        }
        OpenGameServerOnce();
        // The game's own server is not needed for the first picture: it starts once that is shown.
        if (_drawn)
        {
            _server?.Poll();
        }
        var pp = GraphicsDevice.PresentationParameters;
        _input!.Poll(pp.BackBufferWidth, pp.BackBufferHeight, IsActive);
        if (_options.Click is { } click && _frames == HostOptions.ClickFrame)
        {
            InputService.Of(_engine).Feed.Click(click);
        }
        _engine.Step(gameTime.ElapsedGameTime.TotalSeconds);
        _frames++;
        RecordFrame();
        // The input method gets keys only while a text field is being typed into.
        SdlTextInput.Set(Wordvale.Engine.UI.EventSystem.Current?.SelectedObject?.GetComponent<Wordvale.Engine.UI.InputField>() is { IsFocused: true });
        base.Update(gameTime);
    }

    /// <summary>
    /// Builds the frame's picture after the step. When it is the same as the one on screen the
    /// draw and the present are skipped and the window keeps its last picture; a change of window
    /// size or focus draws anew, and so does a second without one, for a window that was covered.
    /// </summary>
    private void RecordFrame()
    {
        _dirty |= _renderer!.Record(_engine);
        if (IsActive != _wasActive)
        {
            _wasActive = IsActive;
            _dirty = true;
        }
        var due = _options.Frames > 0 && _frames >= _options.Frames;
        if (!_dirty && !due && System.Diagnostics.Stopwatch.GetElapsedTime(_lastDrawTicks) < RedrawAtLeastEvery)
        {
            SuppressDraw();
        }
    }

    private static readonly TimeSpan RedrawAtLeastEvery = TimeSpan.FromSeconds(1);

    protected override void Draw(GameTime gameTime)
    {
        _dirty = false;
        _lastDrawTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_options.Frames > 0 && _frames >= _options.Frames && !_done)
        {
            if (_options.Screenshot is { } path)
            {
                SaveScreenshot(path);
            }
            _done = true;
        }
        _renderer!.Submit();
        base.Draw(gameTime);
        _drawn = true;
    }

    /// <summary>
    /// Draws the frame once more into a texture of the back buffer's size and saves that: what
    /// another window covers of this one is undefined in the back buffer itself.
    /// </summary>
    private void SaveScreenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int width = pp.BackBufferWidth, height = pp.BackBufferHeight;
        var pixels = new XnaColor[width * height];
        using (var target = new RenderTarget2D(GraphicsDevice, width, height))
        {
            GraphicsDevice.SetRenderTarget(target);
            _renderer!.Draw(_engine);
            GraphicsDevice.SetRenderTarget(null);
            target.GetData(pixels);
        }
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            rgba[i * 4] = p.R;
            rgba[i * 4 + 1] = p.G;
            rgba[i * 4 + 2] = p.B;
            rgba[i * 4 + 3] = 255;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngEncoder.Encode(rgba, width, height, System.IO.Compression.CompressionLevel.Fastest));
            EngineLog.Info($"Screenshot after {_frames} frames: {path} ({width}x{height}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Screenshot '{path}' could not be written: {e.Message}");
            ExitCode = 1;
        }
    }

    private void ApplyWindowChanges()
    {
        // F11 and the game's settings both only say what they want; the window follows here.
        if (Screen.Of(_engine).FullScreen != _graphics.IsFullScreen)
        {
            SetFullScreen(Screen.Of(_engine).FullScreen);
        }
        if (_pendingSize is { } size && size.Width > 0 && size.Height > 0)
        {
            _pendingSize = null;
            if (_graphics.IsFullScreen)
            {
                // The window passes through its old size on the way to full screen; the display's size holds.
                SyncScreenSize();
                return;
            }
            if (size.Width != _graphics.PreferredBackBufferWidth || size.Height != _graphics.PreferredBackBufferHeight)
            {
                _graphics.PreferredBackBufferWidth = size.Width;
                _graphics.PreferredBackBufferHeight = size.Height;
                _graphics.ApplyChanges();
            }
        }
        SyncScreenSize();
    }

    /// <summary>Borderless full screen at the display's size; leaving it restores the window's last size.</summary>
    private void SetFullScreen(bool on)
    {
        if (on)
        {
            _windowedSize = (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight) = _windowedSize;
        }
        _graphics.IsFullScreen = on;
        _graphics.ApplyChanges();
        _dirty = true;
    }

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != _syncedSize.Width || pp.BackBufferHeight != _syncedSize.Height)
        {
            _syncedSize = (pp.BackBufferWidth, pp.BackBufferHeight);
            _dirty = true;
        }
        Screen.Of(_engine).Resize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    // The client may come with a later scene (after the splash), so this is looked at each frame.
    private void OpenGameServerOnce()
    {
        if (_server is not null || !NetworkManager.HasInstance)
        {
            return;
        }
        try
        {
            OpenGameServer();
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error(e.Message);
            _server = GameServerLink.None;
            ExitCode = 2;
            _done = true;
        }
    }

    private void OpenGameServer()
    {
        var settings = _engine.Services.Get<Settings>() ?? GameServerSettings.AddDefaults(new Settings());
        var data = _engine.Services.Get<ApplicationInfo>()?.PersistentDataPath ?? ApplicationInfo.DefaultPersistentDataPath(Title);
        _server = GameServerLink.Open(_engine, settings, data);
        if (_options.Link is { } link)
        {
            GameServerLink.HandLink(_engine, link);
        }
    }

    // The window's close button, a signal and the game's own quit all end here.
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _engine.Shutdown();
        _server?.Dispose();
        _server = null;
        EngineLog.Info($"The game has quit; its quit steps took {clock.ElapsedMilliseconds} ms.");
        _signals?.Dispose();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _text?.Dispose();
        }
        base.Dispose(disposing);
    }
}
