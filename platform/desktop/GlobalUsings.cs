global using Wordvale.Engine;
global using Color = Wordvale.Engine.Color;
global using Rect = Wordvale.Engine.Rect;
global using Vector2 = Wordvale.Engine.Vector2;
global using Vector3 = Wordvale.Engine.Vector3;
global using Texture = Wordvale.Engine.Texture;
