/*
 * Start launches a coroutine that animates the label on a timer and then loads the next scene; the
 * delay is fixed, about 2 s, and follows no real loading progress.
 */
using System.Collections;
using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Shell;

/// <summary>The loading screen: "Loading" with one to three dots for eight steps of 0.25 s, then the main scene.</summary>
public sealed class LoadingCtrl : Component
{
    public const string NextScene = "Main";
    public const float StepTime = 0.25f;
    public const int Steps = 8;

    private static readonly string[] Dots = [".", "..", "..."];

    [Serialized] private Text? _txtLoading;

    public Text? TxtLoading
    {
        get => _txtLoading;
        set => _txtLoading = value;
    }

    protected override void Start() => StartCoroutine(IELoading());

    public IEnumerator IELoading()
    {
        var n = 0;
        var i = 0;
        do
        {
            if (_txtLoading != null)
            {
                // The remainder wraps the dots: n runs 0 to 7, giving 1, 2, 3, 1, 2, 3, 1, 2 dots.
                _txtLoading.Value = "Loading" + Dots[n % Dots.Length];
            }

            n++;
            yield return new WaitForSeconds(StepTime);
            i++;
        }
        while (i < Steps);

        SceneManager.LoadScene(NextScene);
    }
}
