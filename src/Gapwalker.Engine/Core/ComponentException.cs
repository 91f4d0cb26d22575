/*
 * Wraps an exception with its source's name, keeping the cause as InnerException.
 */
namespace Gapwalker.Engine;

/// <summary>
/// ContactSystem.Deliver's catch filter lets this type propagate rather than reporting it.
/// </summary>
public sealed class ComponentException(string source, Exception inner) : Exception($"{source} threw {inner.GetType().Name}: {inner.Message}", inner);
