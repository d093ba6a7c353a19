/*
 * Starts the given program with its window suppressed, and turns the expected start failures into
 * a logged warning and false.
 */
using System.Diagnostics;
using Septet.Engine.Core;

namespace Septet.Platform;

/// <summary>Starts a program directly (never through a shell) and forgets it.</summary>
public static class ProcessLauncher
{
    public static bool Start(ProcessStartInfo info)
    {
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        try
        {
            // Disposing releases only the handle; the program keeps running, and its exit code is
            // not looked at.
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not start {info.FileName}: {e.Message}");
            return false;
        }
    }
}
