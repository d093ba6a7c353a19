using System.Globalization;
using Septet.Engine.Core;

namespace Septet.Modes.Slideout;

/// <summary>An authoring command that only writes to the log.</summary>
public sealed class GenLevelSlideout : Component
{
    private const string DateFormat = "M/d/yyyy h:mm:ss tt";

    public void OnGenLevel()
    {
        // The command's first line is the wall-clock time it ran at.
#pragma warning disable RS0030
        Log.Info(DateTime.Now.ToString(CultureInfo.InvariantCulture));
#pragma warning restore RS0030
        var from = DateTime.ParseExact("6/27/2024 2:13:29 PM", DateFormat, CultureInfo.InvariantCulture);
        var to = DateTime.ParseExact("7/1/2024 5:13:29 PM", DateFormat, CultureInfo.InvariantCulture);
        Log.Info((to - from).Days.ToString(CultureInfo.InvariantCulture));
    }
}
