/*
 * Grades log lines; Log.Contains can filter on one exact level.
 */
namespace TowerBlade.Engine.Core;

public enum LogLevel { Info, Warning, Error }
