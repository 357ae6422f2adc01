// The engine's namespaces (one per engine folder), for every file of this project.
global using Wordvale.Engine.Application;
global using Wordvale.Engine.Async;
global using Wordvale.Engine.Audio;
global using Wordvale.Engine.Core;
global using Wordvale.Engine.Hosting;
global using Wordvale.Engine.Input;
global using Wordvale.Engine.Json;
global using Wordvale.Engine.Log;
global using Wordvale.Engine.Mathematics;
global using Wordvale.Engine.Particles;
global using Wordvale.Engine.Physics;
global using Wordvale.Engine.Rendering;
global using Wordvale.Engine.Resources;
global using Wordvale.Engine.Templates;
global using Wordvale.Engine.Tweens;
global using Wordvale.Engine.Web;
