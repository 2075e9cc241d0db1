using System.Diagnostics.CodeAnalysis;

// Names of the game's established vocabulary (save-file keys, content fields, log texts and the records
// and scene fields that carry them) are kept exactly as they are, so stored files, content and scenes keep
// loading. The naming rules of .editorconfig hold for everything else; add a line here only for such a name.

// Scene behaviours and systems: their fields are the level designer's scene fields and injected fields, named as the game's scenes and documents name them.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Audio.AudioBehaviourMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Battlefield.GridBlinkEffectSystem", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Battlefield.GridCellColorChangedSystem", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Battlefield.GridCellMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Combat.BaseRideOnLineSystem", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Combat.ProjectileMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Frame.InitPools", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Input.DragSystem", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Input.InGamePanelBehaviourMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Input.StartDragItemSystem", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Interface.HealthbarMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Interface.LosePanelBehaviourMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Interface.SettingsPanelBehaviourMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Interface.SnapScrollViewMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Interface.StartSceneController", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Interface.StorePanelBehaviourMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Interface.WinPanelBehaviourMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Outcome.LoseSystem", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Outcome.WinCheckSystem", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Outcome.WinSystem", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Spawning.BaseOfUnitMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Spawning.BaseSpawnSystemHandler", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Spawning.UnitMB", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Tutorial.PointerBlinkSystem", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Tutorial.TutorialSystem", Justification = "Kept vocabulary")]

// Records carried by save files, statistics files and content, whose field names are stored keys.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Interface.Canvas3DComponent", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Combat.RocketProjectileComponent", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Tutorial.PointerBlinkEvent", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Frame.Vector2Int", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Frame.Vector3Int", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Input.DragState", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Input.ItemType", Justification = "Kept vocabulary")]

// Publisher records: property names are the publisher layer's established vocabulary.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.AnonStatisticsData", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.FPS_MeasureTool", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.TambloAnalicsEvent", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.TambloEventParameter", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.TambloEventQueue", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.TambloEvent_Double", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.TambloEvent_Long", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.TambloEvent_String", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.TambloInternalTimer", Justification = "Kept vocabulary")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:LaneMerge.Game.Sdk.TambloStatistics", Justification = "Kept vocabulary")]
