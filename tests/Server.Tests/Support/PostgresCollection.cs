namespace Nettlerun.Server.Tests;

/// <summary>One cluster for the whole run: starting one takes about a second.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresClusterFixture>
{
    public const string Name = "PostgreSQL";
}

/// <summary>Starts the cluster only when PostgreSQL is installed; tests that need it are skipped otherwise.</summary>
public sealed class PostgresClusterFixture : IDisposable
{
    private readonly Lazy<PostgresCluster> cluster = new(() => new PostgresCluster());

    public PostgresCluster Cluster => cluster.Value;

    public void Dispose()
    {
        if (cluster.IsValueCreated)
        {
            cluster.Value.Dispose();
        }
    }
}

/// <summary>A fact that is skipped, saying why, when no PostgreSQL is installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.Binaries is null)
        {
            Skip = PostgresCluster.MissingMessage;
        }
    }
}

/// <summary>A theory that is skipped, saying why, when no PostgreSQL is installed.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresCluster.Binaries is null)
        {
            Skip = PostgresCluster.MissingMessage;
        }
    }
}
