/*
 * Holds one skeleton instance's current pose in parallel arrays, indexed by the document's bone or
 * slot order. The constructor copies the setup pose and builds the matrices, so a new pose is
 * complete at once. SkeletonClip.Apply later overwrites or blends the local values in place, which
 * leaves World stale until UpdateWorld runs again.
 */
using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Engine.Animation;

/// <summary>The live pose of one skeleton instance: bone locals, their world matrices, slot attachments and colours.</summary>
internal sealed class SkeletonPose
{
    public SkeletonPose(SkeletonData data)
    {
        Data = data;
        var bones = data.BoneArray.Length;
        var slots = data.SlotArray.Length;
        Rotation = new float[bones];
        X = new float[bones];
        Y = new float[bones];
        ScaleX = new float[bones];
        ScaleY = new float[bones];
        World = new Matrix3x2[bones];
        Attachment = new int[slots];
        Color = new RgbaColor[slots];
        SetToSetup();
        UpdateWorld();
    }

    public SkeletonData Data { get; }

    public float[] Rotation { get; }

    public float[] X { get; }

    public float[] Y { get; }

    public float[] ScaleX { get; }

    public float[] ScaleY { get; }

    /// <summary>Bone space to skeleton space.</summary>
    public Matrix3x2[] World { get; }

    public int[] Attachment { get; }

    public RgbaColor[] Color { get; }

    public void SetToSetup()
    {
        var bones = Data.BoneArray;
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            Rotation[i] = b.Rotation;
            X[i] = b.X;
            Y[i] = b.Y;
            ScaleX[i] = b.ScaleX;
            ScaleY[i] = b.ScaleY;
        }

        var slots = Data.SlotArray;
        for (var i = 0; i < slots.Length; i++)
        {
            Attachment[i] = slots[i].SetupAttachment;
            Color[i] = slots[i].Color;
        }
    }

    /// <summary>
    /// One forward pass is enough because a parent's index is lower than its child's, so
    /// World[parent] already holds this pass's matrix.
    /// </summary>
    public void UpdateWorld()
    {
        var bones = Data.BoneArray;
        for (var i = 0; i < bones.Length; i++)
        {
            // Vectors multiply from the left, so scale acts first, then rotation, then offset: at
            // X 2 and 90 degrees, point (1, 0) lands on (2, 1).
            var local = Matrix3x2.CreateScale(ScaleX[i], ScaleY[i])
                * Matrix3x2.CreateRotation(Rotation[i] * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(X[i], Y[i]);
            var parent = bones[i].Parent;
            World[i] = parent < 0 ? local : local * World[parent];
        }
    }
}
