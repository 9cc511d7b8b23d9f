/*
 * Shares one PostgreSQL server among the test classes naming this collection, which xUnit runs in
 * turn.
 */
namespace Qv.Server.Tests.Stores;

[CollectionDefinition(nameof(PostgresFixture))]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>;
