/*
 * Bridges two scenes: Start reads the name SceneLoader stored, and a coroutine steps the bar while
 * the level loads with its activation held back. Activation needs both a full bar and a nearly
 * finished load, so the slower of the two sets the duration.
 */
using System.Collections;
using Grinder.Engine.Core;
using Grinder.Engine.UI;

namespace Grinder.Game.Flow;

/// <summary>
/// The loading scene's routine: loads the requested level in the background while the bar fills for at
/// least <see cref="minLoadTime"/> seconds, then lets the level replace the loading scene.
/// </summary>
public sealed class LoadingSceneManager : Behaviour
{
    [Authored]
    private Slider? slider;

    [Authored, Min(0)]
    private float minLoadTime = 5f;

    [Authored, Min(0.0001)]
    private float loadStep = 1f;

    private float _loadDelay;

    public Slider? Slider => slider;

    protected override void Start()
    {
        slider!.Value = 0f;
        // With the defaults, 5 / 100 gives a 0.05 s wait after each step of 1.
        _loadDelay = minLoadTime / 100f;
        // Reopens the gate that SceneLoader closed when it accepted this request; until then
        // further requests are dropped.
        SceneLoader.CanLoad = true;
        StartCoroutine(LoadAsync(SceneLoader.CurrentLoadingSceneName));
    }

    private float SetProgress()
    {
        slider!.Value += loadStep;
        return slider.Value;
    }

    private IEnumerator LoadAsync(string sceneName)
    {
        GC.Collect();
        var scenes = EngineRuntime.Require().Scenes;
        var load = scenes.LoadSceneAsync(sceneName);
        if (load == null) yield break;
        load.AllowSceneActivation = false;
        while (true)
        {
            var p = SetProgress();
            if (p < 100f)
            {
                yield return new WaitForSeconds(_loadDelay);
                continue;
            }
            // The bar is full but the level is not ready, so keep polling at the same interval.
            if (load.Progress < 0.9f)
            {
                yield return new WaitForSeconds(_loadDelay);
                continue;
            }
            load.AllowSceneActivation = true;
            scenes.UnloadUnusedAssets();
            GC.Collect();
            yield return null;
            yield return new WaitForSeconds(_loadDelay);
        }
    }
}
