/*
 * Reads the switches in pairs, then hands the frame limit and font path to an AnchorWindow, whose
 * Run call blocks until the window closes. The window loads its sprite and font once, and each
 * Draw paints the same scene and counts towards the limit. An unknown switch ends the process with
 * code 2 before a window is made.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window drawing one sprite and one line of Hangul, to measure the game's start-up,
// memory and idle cost against. Arguments: --frames N (quit after N frames, 0 runs on), --font FILE.
var frames = 0;
var font = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames":
            frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            break;
        case "--font":
            font = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"Unknown switch {args[i]}. Use --frames N and --font FILE.");
            return 2;
    }
}
using var window = new Wordvale.Anchor.AnchorWindow(frames, font);
window.Run();
return 0;

namespace Wordvale.Anchor
{
    internal sealed class AnchorWindow : Game
    {
        private readonly int _frames;
        private readonly string _font;
        private SpriteBatch? _batch;
        private Texture2D? _sprite;
        private FontSystem? _fonts;
        private int _drawn;

        public AnchorWindow(int frames, string font)
        {
            _frames = frames;
            _font = font;
            // The manager attaches itself to this Game, so the reference can be dropped. Vertical
            // sync and the fixed step pace the loop; without them an idle run would measure frames
            // drawn flat out.
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = true };
            IsFixedTimeStep = true;
            Window.Title = "Anchor";
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            using (var png = File.OpenRead(Path.Combine(AppContext.BaseDirectory, "Enemy.png")))
            {
                // Begin is given no blend state and so uses AlphaBlend, which expects colours
                // already multiplied by alpha.
                _sprite = Texture2D.FromStream(GraphicsDevice, png, DefaultColorProcessors.PremultiplyAlpha);
            }
            _fonts = new FontSystem();
            _fonts.AddFont(File.ReadAllBytes(_font));
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.CornflowerBlue);
            _batch!.Begin(samplerState: SamplerState.PointClamp);
            _batch.Draw(_sprite!, new Vector2(100, 100), Color.White);
            _batch.DrawString(_fonts!.GetFont(48), "단어 마을 Wordvale", new Vector2(100, 400), Color.White);
            _batch.End();
            base.Draw(gameTime);
            // With a limit of 0 the short circuit leaves _drawn untouched. With 1, the first Draw
            // raises it to 1 and asks to exit.
            if (_frames > 0 && ++_drawn >= _frames)
            {
                Exit();
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _batch?.Dispose();
                _sprite?.Dispose();
                _fonts?.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
