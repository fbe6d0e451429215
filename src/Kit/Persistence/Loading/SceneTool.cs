using System.Collections;
using Engine;

namespace Kestrel.Scene;

/// <summary>Loads a scene in the background and activates it when told (the loading screen's tool).</summary>
public static class SceneTool
{
    public static ThreadPriority threadPriority = ThreadPriority.Highest;
    public static bool LoadingDone;
    public static SceneLoadOperation? async;

    /// <summary>Loads the scene without activating it; <see cref="LoadingDone"/> tells when it waits.</summary>
    public static IEnumerator LoadSceneAsync(string scene, bool single = true)
    {
        Time.TimeScale = 1f;
        LoadingDone = false;
        async = SceneManager.LoadSceneAsync(scene);
        async.AllowSceneActivation = false;
        while (!async.IsDone)
        {
            if (async.Progress >= 0.9f)
            {
                LoadingDone = true;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Loads the scene and activates it as soon as it is ready.</summary>
    public static IEnumerator LoadSceneAsyncSwitch(string scene)
    {
        Time.TimeScale = 1f;
        LoadingDone = false;
        async = SceneManager.LoadSceneAsync(scene);
        async.AllowSceneActivation = false;
        while (!async.IsDone)
        {
            if (async.Progress >= 0.9f)
            {
                async.AllowSceneActivation = true;
                yield break;
            }
            yield return null;
        }
    }

    public static void AllowSceneActivation()
    {
        if (LoadingDone && async is not null) async.AllowSceneActivation = true;
    }

    public static string GetCurrentScene() => SceneManager.ActiveSceneName;
}
