namespace LimoStrike.PromoServer.Tests;

/// <summary>The test classes that need PostgreSQL: one cluster for all of them, stopped after the last.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PrivatePostgres>
{
    public const string Name = "PostgreSQL";
}
