/*
 * Grades log lines: Error also raises the error count, Info echoes unprefixed.
 */
namespace Septet.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
