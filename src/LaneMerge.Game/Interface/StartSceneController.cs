namespace LaneMerge.Game.Interface;

/// <summary>The loading scene: animates three dots, then opens the level scene the save file names.</summary>
public sealed class StartSceneController : Behaviour
{
    public float _currentTime;
    public float _time;
    public Text? points;
    public float _checkTime = 1f;
    public float _minLoadTime;

    protected override void Update()
    {
        float dt = Application.Time.DeltaTime;
        StepDots();
        _currentTime += 3f * dt;
        _time += dt;
        if (_currentTime >= 4.5f)
        {
            _currentTime = 0f;
        }

        if (_time > _checkTime)
        {
            LoadGame();
        }
    }

    private void StepDots()
    {
        if (points is null)
        {
            return;
        }

        string text = points.Value;
        float c = _currentTime;
        if (c == 0f && text.Length == 0)
        {
            points.Value = ".";
        }
        else if (c >= 1.5f && text == ".")
        {
            points.Value = "..";
        }
        else if (c >= 2.5f && text == "..")
        {
            points.Value = "...";
        }
        else if (c >= 3.5f && text == "...")
        {
            points.Value = string.Empty;
        }
    }

    private void LoadGame()
    {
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
