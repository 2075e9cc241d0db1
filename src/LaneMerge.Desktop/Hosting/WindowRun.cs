using LaneMerge.Desktop.Replay;
using LaneMerge.Engine.Replay;

namespace LaneMerge.Desktop.Hosting;

/// <summary>What a window run records into, or the replay it plays instead of the player's input.</summary>
public readonly record struct WindowRun(ReplayRecorder? Recorder, ReplayPlayback? Playback);
