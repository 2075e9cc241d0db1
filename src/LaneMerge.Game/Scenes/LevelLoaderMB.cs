using System.Collections;
using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Timing;
using LaneMerge.Game.Frame;

namespace LaneMerge.Game.Scenes;

/// <summary>
/// The loading scene's one job: after a moment, open the level scene the save file names.
/// </summary>
public sealed class LevelLoaderMB : Behaviour
{
    public float _checkTime = 1f;

    protected override void Start() => StartRoutine(LoadAfterDelay());

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(_checkTime);
        int scene = new JsonSaver(Application).Load(false).SceneNumber;

        // A save naming a scene this build lacks (older content, edited file) starts at the first level.
        if (scene < 1 || scene >= Application.Scenes.SceneCountInBuildSettings)
        {
            Application.Log.Error($"Saved scene {scene} is not a level scene; opening level 1");
            scene = 1;
        }

        Application.Scenes.LoadScene(scene);
    }
}
