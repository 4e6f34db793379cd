/*
 * Stops the start over a bad option; Program prints the message and returns exit code 2.
 */
using System.Globalization;

namespace TowerBlade.App;

public sealed class OptionException(string option, string problem) : Exception($"{option} {problem}")
{
    public string Option { get; } = option;
}
