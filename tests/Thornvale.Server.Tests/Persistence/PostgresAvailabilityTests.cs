/*
 * Opens a store on PostgreSQL and checks that the server behind it names itself, with an attribute
 * that decides whether the test runs.
 */
namespace Thornvale.Server.Tests.Persistence;

public sealed class PostgresAvailabilityTests
{
    /// <summary>Skipped, with its reason, outside CI when no cluster is given; fails under CI.</summary>
    public sealed class PostgresFactAttribute : FactAttribute
    {
        public PostgresFactAttribute()
        {
            // Under CI Skip stays unset, so a missing cluster makes TestStore.OpenAsync throw.
            if (TestStore.PostgresConnectionString is null && !TestStore.InCi)
            {
                Skip = $"{TestStore.POSTGRES_VARIABLE} is not set; run through .ci/with-postgres to test on PostgreSQL too";
            }
        }
    }

    [PostgresFact]
    public async Task The_PostgreSQL_cluster_of_the_storage_tests_answers()
    {
        await using var store = await TestStore.OpenAsync(TestStore.POSTGRES);
        Assert.StartsWith("PostgreSQL", store.Store.Description);
    }
}
