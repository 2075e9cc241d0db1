// The namespaces most files of this project read.
global using LaneMerge.Engine.Ecs;
global using LaneMerge.Engine.Hosting;
global using LaneMerge.Engine.Physics;
global using LaneMerge.Engine.Rendering;
global using LaneMerge.Engine.Scenes;
global using LaneMerge.Engine.Ui;
global using LaneMerge.Game;
global using LaneMerge.Game.Battlefield;
global using LaneMerge.Game.Frame;
global using LaneMerge.Game.Frame.Components;
global using LaneMerge.Game.Frame.Config;
global using LaneMerge.Game.Frame.Enums;
global using LaneMerge.Game.Interface;
global using LaneMerge.Game.Scenes;
global using LaneMerge.Game.Spawning;
global using LaneMerge.Game.Tutorial;
global using LaneMerge.Testing;
