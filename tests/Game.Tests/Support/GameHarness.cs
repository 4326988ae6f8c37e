using InGame.DebugMode;
using KestLib.GameCommon;
using Orvo.Platform.Content;
using Orvo.Platform.Hosting;
using Orvo.Platform.Injection;
using Orvo.Platform.Scenes;

namespace Orvo.Game.Tests.Support;

/// <summary>Builds headless games from code scenes with the game's real installers and a fresh set of statics.</summary>
internal static class GameHarness
{
    /// <summary>A harness whose <see cref="SceneNames"/> lists <paramref name="stageNames"/>.</summary>
    public static HeadlessHarness Create(CodeSceneSource scenes, IReadOnlyList<string> stageNames, string? prefsPath = null)
    {
        DebugData.Reset();
        GameSettings.Reset();
        var names = new SceneNames { names = [.. stageNames] };
        var assets = new AssetLibrary()
            .Add("SceneNames", names)
            .Add("SceneNamesInstaller", new SceneNamesInstaller { sceneNames = names });
        return new HeadlessHarness(scenes, assets, prefsPath, bindStatics: true);
    }

    /// <summary>Starts with the project installers the game uses and loads <paramref name="firstScene"/>.</summary>
    public static HeadlessHarness StartGame(this HeadlessHarness harness, string firstScene) =>
        harness.Start(firstScene, new ProjectInstaller(), harness.Engine.Assets.Load<SceneNamesInstaller>("SceneNamesInstaller"));

    /// <summary>
    /// Fills a stage scene the way stage content does: main and progress components first, the input component,
    /// the installer, then whatever <paramref name="fill"/> adds. Returns the scene's installers.
    /// </summary>
    public static IReadOnlyList<IInstaller> Stage(Scene scene, Action<Scene>? fill = null)
    {
        var managers = scene.CreateObject("Managers");
        managers.AddComponent<GameMainBehaviour>();
        managers.AddComponent<GameProgressBehaviour>();
        managers.AddComponent<GameInputBehaviour>();
        var installer = scene.CreateObject("InGameInstaller").AddComponent<InGameInstaller>();
        fill?.Invoke(scene);
        return [installer];
    }
}
