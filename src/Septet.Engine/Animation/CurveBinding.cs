using Septet.Engine.Core;
using Septet.Engine.UI;

namespace Septet.Engine.Animation;

/// <summary>Where one curve of a state writes on a particular animated object; null parts are skipped.</summary>
internal readonly record struct CurveBinding(Transform? Transform, IColorTarget? Color, CanvasGroup? Group);
