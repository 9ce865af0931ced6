using VeyPlugin.Data.Json;

namespace VeyPlugin.Data.JsonLiteDB;

/// <summary>
/// A small read-only store of named tables held in one JSON document (dormant: nothing in the
/// game loads it). Each table is {"Columes": [names], "Values": [[row], ...]}.
/// </summary>
public sealed class JsonLiteDB
{
    private readonly Dictionary<string, Table> tables = new();
    private bool inited;

    public JsonLiteDB() { }

    /// <summary>True once a document has been loaded.</summary>
    public bool Inited => inited;

    /// <summary>Parses the text as a JSON object and loads it; parse errors pass to the caller.</summary>
    public void Load(string json)
    {
        JObject? obj = JObject.Parse(json);
        if (obj is null)
            throw new JsonException("Input is not a JSON object");
        Load(obj);
    }

    /// <summary>Resets, then adds one table per member in order; a malformed table stops the load (tables so far kept).</summary>
    public void Load(JObject json)
    {
        Reset();
        foreach (JToken member in json)
            tables.Add(member.Name!, new Table(member.AsObject()));
        inited = true;
    }

    public void Reset()
    {
        tables.Clear();
        inited = false;
    }

    /// <summary>The table of that name; nothing before a load or for an unknown name.</summary>
    public Table? this[string tableName]
    {
        get
        {
            if (!inited)
                return null;
            return tables.TryGetValue(tableName, out Table? t) ? t : null;
        }
    }

    public sealed class Table
    {
        private readonly Dictionary<string, int> columes = new();
        private readonly List<JArray> values = new();

        public Table(JObject table)
        {
            JArray names = table["Columes"].AsArray();
            for (int i = 0; i < names.Count; i++)
                columes.Add(names[i].AsString(), i);
            foreach (JToken row in table["Values"].AsArray())
                values.Add(row.AsArray());
        }

        public int RowsCount => values.Count;

        /// <summary>The column's ordinal, or -1 for a name that is not a column.</summary>
        public int GetColumeOrdinal(string columeName) =>
            columeName is not null && columes.TryGetValue(columeName, out int i) ? i : -1;

        /// <summary>The value at that row and ordinal; nothing outside the row range or the row's length.</summary>
        public JToken? GetValue(int row, int colume)
        {
            JArray? r = GetRow(row);
            if (r is null || colume < 0 || colume >= r.Count)
                return null;
            return r[colume];
        }

        public JArray? GetRow(int row) => row >= 0 && row < values.Count ? values[row] : null;

        public TableReader GetReader() => new(this);
    }

    /// <summary>A forward cursor over the rows of a table.</summary>
    public sealed class TableReader
    {
        private readonly Table table;
        private int index;

        public TableReader(Table table)
        {
            this.table = table;
            index = -1;
        }

        /// <summary>Moves to the next row; true while that row exists (the position advances either way).</summary>
        public bool Read()
        {
            bool has = index + 1 < table.RowsCount;
            index++;
            return has;
        }

        /// <summary>The current row's value in that column; nothing for an unknown column or no current row.</summary>
        public JToken? this[string columeName]
        {
            get
            {
                int ordinal = table.GetColumeOrdinal(columeName);
                return ordinal < 0 ? null : table.GetValue(index, ordinal);
            }
        }

        /// <summary>The compact JSON text of the current row; the empty text when no row is current.</summary>
        public override string ToString() => table.GetRow(index)?.ToString() ?? string.Empty;
    }
}
