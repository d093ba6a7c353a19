/*
 * Update polls two keys: A starts tweens that drain ImgWater, raise ImgFake and tilt the bottle
 * over to WaterFallPos, and D starts tweens to fixed resting values.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.UI;

namespace Septet.Modes.Quench;

/// <summary>A developer preview of a bottle's pour (key A) and return (key D).</summary>
public sealed class GetSize : Component
{
    public Image? ImgWater;

    public Image? ImgFake;

    public Transform? Bottle;

    public Transform? WaterFallPos;

    /// <summary>
    /// Shared by the drain, tilt and move under A, so they run for the same time; D uses 0.5
    /// seconds instead.
    /// </summary>
    public float TimeImg = 0.4f;

    public float TimeFake = 0.4f;

#pragma warning disable CS0649, IDE0044 // nothing assigns it: the bottle returns to the origin
    private Vector3 _beginPos;
#pragma warning restore CS0649, IDE0044

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.A))
        {
            ImgWater?.TweenFill(0f, TimeImg);
            ImgFake?.TweenFill(0.6f, TimeFake);
            Bottle?.TweenLocalRotate(new Vector3(0f, 0f, 65f), TimeImg);
            // The target is read once, at the key press; without WaterFallPos the bottle still
            // tilts, but in place.
            if (Bottle != null && WaterFallPos != null)
            {
                Bottle.TweenMove(WaterFallPos.Position, TimeImg);
            }
        }

        if (Input.GetKeyDown(Key.D))
        {
            // These end levels are constants, not the fills seen before A: an ImgFake that began
            // at 0 goes to 0.6, then settles at 0.3.
            ImgWater?.TweenFill(0.6f, 0.5f);
            ImgFake?.TweenFill(0.3f, 0.5f);
            Bottle?.TweenLocalRotate(Vector3.Zero, 0.5f);
            Bottle?.TweenMove(_beginPos, 0.5f);
        }
    }
}
