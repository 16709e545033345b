namespace Fourfold.Engine.Tests.Storage;

/// <summary>
/// Tests that swap the process-wide log sink to read what was said. They run on their own, after
/// the parallel tests, so that no other test's lines land in their sink or theirs in another's.
/// </summary>
[CollectionDefinition("Log sink", DisableParallelization = true)]
public sealed class LogSinkCollection { }
