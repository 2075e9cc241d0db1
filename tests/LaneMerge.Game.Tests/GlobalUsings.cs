// Every fixture's look-ups (Has, Get, Count, All) come from here.
global using LaneMerge.Game.Tests.Support;
