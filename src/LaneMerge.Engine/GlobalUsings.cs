// The namespaces most files of this project read.
global using LaneMerge.Engine.Scenes;
