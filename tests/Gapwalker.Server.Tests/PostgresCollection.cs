namespace Gapwalker.Server.Tests;

/// <summary>The storage tests share one cluster for the whole run.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
