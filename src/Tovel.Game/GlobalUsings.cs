// The game reads with plain type names: the platform layer's modules, the in-house tools and the
// game's own subsystems are imported once, here.
global using BrixTools;
global using Tovel.Buildings;
global using Tovel.Engine.Core;
global using Tovel.Engine.Input;
global using Tovel.Engine.Logging;
global using Tovel.Engine.Loop;
global using Tovel.Engine.Rendering;
global using Tovel.Engine.Routines;
global using Tovel.Engine.Scenes;
global using Tovel.Foundation;
global using Tovel.Rules;

// System.Threading (imported by default) has a Timer too; in the game a timer is always ours.
global using Timer = BrixTools.Timer;
