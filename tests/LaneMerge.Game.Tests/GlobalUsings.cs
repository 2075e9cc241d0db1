// Every fixture's look-ups (Has, Get, Count, All), and what tests share with the benchmarks.
global using LaneMerge.Game.Tests.Support;
global using LaneMerge.Testing;
