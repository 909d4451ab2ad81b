/*
 * Names the database engines that StoreOptions can ask for.
 */
namespace Thornvale.Server.Persistence;

public enum StoreProvider
{
    Sqlite,
    PostgreSql,
}
