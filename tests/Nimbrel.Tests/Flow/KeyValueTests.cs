/*
 * Tests single key-value pairs, whose text can be viewed as a whole number or a yes/no value, and
 * the record that keeps them in order and stores them as a JSON list of one-key objects.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Json;

namespace Nimbrel.Tests.Flow;

public class KeyValueTests
{
    public KeyValueTests() => World.CreateNew();

    [Fact]
    public void Values_are_texts_with_whole_number_and_yes_no_views_and_keep_their_order()
    {
        var record = new KeyValueSaveData();
        record.Set("count", "5");
        record.Set("flag", "True");
        // Setting a key again replaces its value in place: count becomes 6 but stays ahead of
        // flag.
        record.Set("count", "6");
        Assert.Equal(new[] { "count", "flag" }, record.Pairs.Select(p => p.Key));
        Assert.Equal(6, record.Get("count")!.IntValue);
        Assert.Equal(-3, new KeyValue("k", "-3").IntValue);
        // Surrounding quotes and the spaces inside them are dropped before the number is read.
        Assert.Equal(42, new KeyValue("k", "\" 42 \"").IntValue);
        Assert.True(new KeyValue("k", "'true'").BoolValue);
        Assert.False(new KeyValue("k", "yes").BoolValue);
    }

    [Fact]
    public void The_stored_list_round_trips_repeated_keys_keep_the_later_value_and_empty_keys_fail_the_read()
    {
        var record = new KeyValueSaveData();
        record.Set("a", "1");
        record.Set("", "ignored");
        var json = JsonNode.NewObject();
        record.WriteToJSON(json);
        Assert.Equal("{\"list\":[{\"a\":\"1\"}]}", json.ToString());
        var read = new KeyValueSaveData();
        Assert.True(read.ReadFromJSON(JsonNode.Parse("{\"list\":[{\"a\":\"1\"},{\"a\":\"2\"}]}")!));
        Assert.Equal("2", read.Get("a")!.Value);
        // The empty key makes the read return false, yet the entries after it are still taken, so
        // b is 3.
        Assert.False(read.ReadFromJSON(JsonNode.Parse("{\"list\":[{\"\":\"x\"},{\"b\":\"3\"}]}")!));
        Assert.Equal("3", read.Get("b")!.Value);
        Assert.False(read.ReadFromJSON(JsonNode.Parse("{\"other\":1}")!));
    }
}
