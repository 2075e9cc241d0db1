// The namespaces most files of this project read.
global using LaneMerge.Engine.Hosting;
global using LaneMerge.Engine.Logging;
global using LaneMerge.Engine.Scenes;
global using LaneMerge.Engine.Ui;
