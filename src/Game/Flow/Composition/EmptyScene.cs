using Orvo.Platform.Scenes;

/// <summary>The boot scene's component: scales the resolution to 0.8 and loads the scene chosen by "sceneIndex".</summary>
public sealed class EmptyScene : Component
{
    public List<string> sceneNames = [];

    public void ChangeScene()
    {
        var index = Engine.Prefs.GetInt("sceneIndex", 0);
        if (sceneNames.Count == 0)
        {
            return;
        }

        // A hand-edited negative value would otherwise index before the list.
        var position = ((index % sceneNames.Count) + sceneNames.Count) % sceneNames.Count;
        Engine.Scenes.Load(sceneNames[position]);
    }

    protected override void OnStart()
    {
        var screen = Engine.Screen;
        var width = (int)(screen.Width * 0.8f);
        var height = (int)(screen.Height * 0.8f);
        screen.SetResolution(width, height, fullScreen: true);
        ChangeScene();
    }
}
