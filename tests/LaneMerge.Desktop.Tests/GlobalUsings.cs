// The namespaces most files of this project read.
global using LaneMerge.Desktop.Commands;
global using LaneMerge.Desktop.Hosting;
global using LaneMerge.Desktop.Input;
global using LaneMerge.Engine.Hosting;
global using LaneMerge.Engine.Logging;
global using LaneMerge.Engine.Ui;
global using LaneMerge.Game.Frame;
