// The namespaces nearly every file of the game reads: the engine core and what every subsystem shares.
global using LaneMerge.Engine.Ecs;
global using LaneMerge.Engine.Rendering;
global using LaneMerge.Engine.Scenes;
global using LaneMerge.Engine.Ui;
global using LaneMerge.Game.Frame;
global using LaneMerge.Game.Frame.Components;
global using LaneMerge.Game.Frame.Enums;
