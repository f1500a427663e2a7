using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Creates and migrates the schema on start. Each step runs once, in order; the applied
/// step count is kept in SQLite's user_version (on PostgreSQL in the table schema_version), so a
/// newer service upgrades an older store. The steps are written for SQLite; PostgreSQL runs the
/// same steps through <see cref="PostgresDatabase.Dialect"/>.
/// </summary>
internal static class Schema
{
    private static readonly string[] Steps =
    [
        // 1: accounts, sessions, SMS codes and outbox
        """
        CREATE TABLE users (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            phone TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            nickname TEXT NOT NULL,
            pic_url TEXT,
            created_at TEXT NOT NULL,
            cancelled_at TEXT
        );
        CREATE UNIQUE INDEX users_active_phone ON users(phone) WHERE cancelled_at IS NULL;
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users(id),
            created_at TEXT NOT NULL,
            expires_at TEXT NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX sessions_user ON sessions(user_id);
        CREATE TABLE sms_codes (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            phone TEXT NOT NULL,
            purpose INTEGER NOT NULL,
            code_hash TEXT NOT NULL,
            created_at TEXT NOT NULL,
            expires_at TEXT NOT NULL,
            attempts INTEGER NOT NULL DEFAULT 0,
            used_at TEXT
        );
        CREATE INDEX sms_codes_phone ON sms_codes(phone, purpose, id);
        CREATE TABLE sms_outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            phone TEXT NOT NULL,
            code TEXT NOT NULL,
            text TEXT NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE INDEX sms_outbox_phone ON sms_outbox(phone, id);
        CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
        """,
        // 2: catalogue
        """
        CREATE TABLE class_types (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            two_name TEXT NOT NULL,
            lock_class INTEGER NOT NULL DEFAULT 0,
            sort INTEGER NOT NULL
        );
        CREATE TABLE classes (
            id INTEGER PRIMARY KEY,
            type_id INTEGER NOT NULL REFERENCES class_types(id),
            name TEXT NOT NULL,
            start_time TEXT NOT NULL,
            end_time TEXT NOT NULL,
            cover_url TEXT NOT NULL,
            remark TEXT,
            synopsis TEXT NOT NULL,
            introduce_pc_url TEXT,
            introduce_m_url TEXT,
            price REAL NOT NULL,
            owned_by_default INTEGER NOT NULL DEFAULT 0,
            sort INTEGER NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE TABLE coursewares (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            is_assessment INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE courseware_items (
            id INTEGER PRIMARY KEY,
            courseware_id INTEGER NOT NULL REFERENCES coursewares(id),
            sort INTEGER NOT NULL,
            type TEXT NOT NULL,
            data TEXT NOT NULL,
            correct_times INTEGER NOT NULL,
            operate_times REAL NOT NULL,
            completion_rate_min REAL NOT NULL,
            duration REAL NOT NULL,
            duration_min REAL NOT NULL,
            difficulty_level INTEGER NOT NULL,
            difficulty_level_min INTEGER NOT NULL,
            study_coin REAL NOT NULL,
            study_coin_min REAL NOT NULL,
            ability_tag INTEGER NOT NULL,
            age_group INTEGER NOT NULL
        );
        CREATE INDEX courseware_items_ware ON courseware_items(courseware_id, sort);
        CREATE TABLE chapters (
            id INTEGER PRIMARY KEY,
            class_id INTEGER NOT NULL REFERENCES classes(id),
            name TEXT NOT NULL,
            sort INTEGER NOT NULL
        );
        CREATE TABLE lessons (
            id INTEGER PRIMARY KEY,
            chapter_id INTEGER NOT NULL REFERENCES chapters(id),
            name TEXT NOT NULL,
            courseware_id INTEGER NOT NULL,
            sort INTEGER NOT NULL
        );
        CREATE INDEX lessons_chapter ON lessons(chapter_id, sort);
        CREATE INDEX lessons_courseware ON lessons(courseware_id);
        CREATE TABLE ownership (
            user_id INTEGER NOT NULL REFERENCES users(id),
            class_id INTEGER NOT NULL,
            acquired_at TEXT NOT NULL,
            PRIMARY KEY (user_id, class_id)
        ) WITHOUT ROWID;
        CREATE TABLE dict_entries (
            id INTEGER PRIMARY KEY,
            dict_code TEXT NOT NULL,
            code TEXT NOT NULL,
            label TEXT NOT NULL,
            sort INTEGER NOT NULL
        );
        CREATE TABLE assessment_codes (
            code INTEGER PRIMARY KEY,
            courseware_id INTEGER NOT NULL,
            name TEXT NOT NULL
        );
        CREATE TABLE assessment_questions (
            item_id INTEGER PRIMARY KEY,
            class_type_id INTEGER NOT NULL
        );
        """,
        // 3: records, feedback, assessments
        """
        CREATE TABLE records (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id),
            class_id INTEGER NOT NULL,
            courseware_id INTEGER NOT NULL,
            class_courseware_id INTEGER NOT NULL,
            course_id INTEGER NOT NULL,
            start_time TEXT NOT NULL,
            end_time TEXT NOT NULL,
            accuracy REAL NOT NULL,
            attention_depth REAL NOT NULL,
            attention_span_width REAL NOT NULL,
            distraction_resistance REAL NOT NULL,
            impulse_control REAL NOT NULL,
            positive_affect REAL NOT NULL,
            correct_quantity REAL NOT NULL,
            error_quantity REAL NOT NULL,
            total_quantity REAL NOT NULL,
            usage_type TEXT,
            class_name TEXT NOT NULL,
            courseware_name TEXT NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE INDEX records_user_start ON records(user_id, start_time DESC, id DESC);
        CREATE INDEX records_user_lesson ON records(user_id, class_courseware_id);
        CREATE TABLE record_details (
            record_id INTEGER NOT NULL REFERENCES records(id),
            seq INTEGER NOT NULL,
            meta_id INTEGER NOT NULL,
            accuracy REAL NOT NULL,
            correct_quantity REAL NOT NULL,
            error_quantity INTEGER NOT NULL,
            total_quantity INTEGER NOT NULL,
            usage_type INTEGER NOT NULL,
            start_time TEXT NOT NULL,
            end_time TEXT NOT NULL,
            PRIMARY KEY (record_id, seq)
        ) WITHOUT ROWID;
        CREATE TABLE feedback (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id),
            name TEXT NOT NULL,
            content TEXT NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE TABLE assessments (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id),
            code INTEGER NOT NULL,
            answers TEXT NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE INDEX assessments_user ON assessments(user_id, id);
        """,
        // 4: the training report filtered by class walks one user's records of one class in
        // time order (records_user_start serves the report of all classes)
        """
        CREATE INDEX records_user_class_start ON records(user_id, class_id, start_time DESC, id DESC);
        """,
        // 5: attempt counts kept in the store (PostgreSQL: shared by every instance)
        """
        CREATE TABLE attempts (
            key TEXT NOT NULL,
            at TEXT NOT NULL
        );
        CREATE INDEX attempts_key ON attempts(key, at);
        CREATE INDEX attempts_at ON attempts(at);
        """,
        // 6: a place held in a count by an attempt still being checked (a password), named so that
        // its attempt alone settles it; null for an ordinary counted attempt
        """
        ALTER TABLE attempts ADD COLUMN held INTEGER;
        """,
        // 7: the stars (0-3) a lesson earned from its first tries; null for records sent without them
        """
        ALTER TABLE records ADD COLUMN stars INTEGER;
        """,
        // 8: a lesson or chapter a course import no longer lists leaves the lesson list but stays,
        // so the records that name it keep their class and lesson
        """
        ALTER TABLE lessons ADD COLUMN hidden INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE chapters ADD COLUMN hidden INTEGER NOT NULL DEFAULT 0;
        """,
        // 9: media kept in the store (Media:Store=database): each content once by its hash, named by
        // its media paths
        """
        CREATE TABLE media_items (
            hash TEXT PRIMARY KEY,
            content_type TEXT NOT NULL,
            size INTEGER NOT NULL,
            created_at TEXT NOT NULL,
            content BLOB NOT NULL
        );
        CREATE TABLE media_paths (
            path TEXT PRIMARY KEY,
            hash TEXT NOT NULL REFERENCES media_items(hash),
            created_at TEXT NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX media_paths_hash ON media_paths(hash);
        """,
    ];

    public static int Version => Steps.Length;

    public static Task MigrateAsync(Database database, CancellationToken ct = default) => database.MigrateAsync(ct);

    public static async Task MigrateSqliteAsync(SqliteDatabase database, CancellationToken ct = default)
    {
        try
        {
            // A damaged file is named and left as it is: nothing is migrated or seeded into it.
            if (await StoreCheck.RunAsync(database, ct) is { } damage) throw new StoreDamagedException(database.Path, damage);
            await using var connection = (SqliteConnection)await database.OpenAsync(ct);
            // WAL is a property of the file: readers never wait for the writer.
            await connection.Command("PRAGMA journal_mode=WAL;").RunAsync();
            while (true)
            {
                // The version is read inside the immediate transaction, so of two instances starting
                // on one fresh file the second waits for the first step and then sees it applied.
                await using var transaction = connection.BeginTransaction(deferred: false);
                var current = (int)await connection.Command("PRAGMA user_version;", transaction).ScalarLongAsync();
                if (current >= Steps.Length) break;
                await connection.Command(Steps[current], transaction).RunAsync();
                // user_version cannot take a parameter; the value is our own step number.
                await connection.Command($"PRAGMA user_version={current + 1};", transaction).RunAsync();
                await transaction.CommitAsync(ct);
            }
        }
        catch (SqliteException e) when (StoreCheck.IsDamage(e))
        {
            throw new StoreDamagedException(database.Path, e.Message);
        }
        catch (SqliteException e) when (IsUnusable(e))
        {
            throw new StoreUnusableException(database.Path, "store file", e.Message);
        }
    }

    /// <summary>SQLITE_READONLY, SQLITE_IOERR, SQLITE_FULL, SQLITE_CANTOPEN (also as extended codes):
    /// the file or its folder cannot be written, not a damaged file.</summary>
    private static bool IsUnusable(SqliteException e) => (e.SqliteErrorCode & 0xff) is 8 or 10 or 13 or 14;

    // Any number: only service instances migrating one database take this lock.
    private const long MigrationLock = 0x4C616E7169;

    public static async Task MigratePostgresAsync(PostgresDatabase database, CancellationToken ct = default)
    {
        await using var connection = (NpgsqlConnection)await database.OpenAsync(ct);
        while (true)
        {
            // The lock is held to the end of each step's transaction, so of several instances
            // starting on one fresh database the others wait for a step and then see it applied.
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
            await connection.Command("SELECT pg_advisory_xact_lock($k)", transaction, ("$k", MigrationLock)).RunAsync();
            await connection.Command("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", transaction).RunAsync();
            var current = (int)await connection.Command("SELECT COALESCE(MAX(version), 0) FROM schema_version", transaction).ScalarLongAsync();
            if (current >= Steps.Length) break;
            await connection.Command(PostgresDatabase.Dialect(Steps[current]), transaction).RunAsync();
            await connection.Command("DELETE FROM schema_version", transaction).RunAsync();
            await connection.Command("INSERT INTO schema_version(version) VALUES($v)", transaction, ("$v", (long)current + 1)).RunAsync();
            await transaction.CommitAsync(ct);
        }
    }

    public static async Task<string?> GetMetaAsync(DbConnection connection, string key, DbTransaction? transaction = null)
    {
        await using var command = connection.Command("SELECT value FROM meta WHERE key=$k", transaction, ("$k", key));
        return (string?)await command.ExecuteScalarAsync();
    }

    public static Task SetMetaAsync(DbConnection connection, string key, string value, DbTransaction transaction) =>
        connection.Command("INSERT INTO meta(key,value) VALUES($k,$v) ON CONFLICT(key) DO UPDATE SET value=excluded.value",
            transaction, ("$k", key), ("$v", value)).RunAsync();
}
