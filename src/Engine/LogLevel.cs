/*
 * Severity of a log line, rising from Info to Error.
 */
namespace Zonefall.Engine;

public enum LogLevel { Info, Warning, Error }
