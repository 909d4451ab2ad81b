using System.Runtime.CompilerServices;

namespace Thornvale.Server.Tests.Persistence;

public sealed class PostgresAvailabilityTests
{
    /// <summary>Skipped outside CI when no cluster is given, with the reason in its name too (the test runner's usual
    /// output leaves a skip's reason out); fails under CI. The storage tests' PostgreSQL rows are left out then as well,
    /// and this skip is what says so.</summary>
    public sealed class PostgresFactAttribute : FactAttribute
    {
        public PostgresFactAttribute([CallerMemberName] string test = "")
        {
            if (TestStore.PostgresConnectionString is null && !TestStore.InCi)
            {
                Skip = $"{TestStore.POSTGRES_VARIABLE} is not set; run through .ci/with-postgres to test on PostgreSQL too";
                DisplayName = $"{test} (skipped: {Skip})";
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
