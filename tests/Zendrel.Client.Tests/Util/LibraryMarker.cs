using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>A component whose full name is its library's name + "." + its class name.</summary>
public sealed class LibraryMarker : Behaviour;
