/*
 * Checks the text form of a scene's objects: semicolons part the objects, a colon ends an object's
 * id, bars part its settings and an equals sign parts name from value. A malformed entry throws,
 * whereas a malformed vector is only logged, so that test alone creates an engine. The last tests
 * build lists through ItemArray to check equality and the indexer.
 */
using System.Numerics;
using Velloria.App.Scenes;
using Velloria.App.Tests.Support;
using Velloria.Engine.Logging;

namespace Velloria.App.Tests.Tables;

public class SceneObjectsListTests
{

    [Fact]
    public void Entries_give_objects_in_order_with_settings_matched_without_regard_to_case()
    {
        // The id is made of the digits before the colon, so "a1b2" gives 12. A second equals sign
        // ends the value, which drops "ignored", and the unknown setting "tag" is passed over.
        var list = new SceneObjectsList("a1b2:NAME=Big Tree=ignored|P= 1.5 , -2 ,3|r=0,90,0|s=1,1,1|tag=x;9:Name=Rock");

        Assert.Equal(2, list.Count);
        var tree = list[0]!;
        Assert.Equal((12, "Big Tree"), (tree.templetID, tree.Name));
        Assert.Equal(new Vector3(1.5f, -2, 3), tree.Position);
        Assert.Equal(new Vector3(0, 90, 0), tree.Rotate);
        Assert.Equal(Vector3.One, tree.Scale);
        // Settings left out stay at zero, scale included: it does not default to one.
        var rock = list[1]!;
        Assert.Equal((9, "Rock", Vector3.Zero, Vector3.Zero), (rock.templetID, rock.Name, rock.Position, rock.Scale));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(";;")]
    public void Empty_text_gives_an_empty_list(string? text) => Assert.Empty(new SceneObjectsList(text));

    /// <summary>
    /// One bad entry throws even when a good one stands before it, as in "12:name=a;abc:name=b".
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("12:name=a;abc:name=b")]
    [InlineData(":name=a")]
    public void An_entry_without_a_colon_or_without_a_digit_fails_the_whole_text(string text) =>
        Assert.Throws<FormatException>(() => new SceneObjectsList(text));

    [Fact]
    public void A_vector_that_is_not_three_numbers_is_logged_and_keeps_the_components_read()
    {
        using var engine = TableKit.Engine();

        // Two parts fill x and y only; in the second vector x fails, so the 6 after it is not
        // read.
        var item = new SceneObjectsList("5:p=1,2|r=4,x,6")[0]!;

        Assert.Equal(new Vector3(1, 2, 0), item.Position);
        Assert.Equal(new Vector3(4, 0, 0), item.Rotate);
        var logged = engine.Log.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message).ToList();
        Assert.Equal(2, logged.Count);
        Assert.Contains("坐标填写有问题 (x,y,z) : 1,2", logged[0]);
        Assert.Contains("坐标填写有问题 (x,y,z) : 4,x,6", logged[1]);
    }

    [Fact]
    public void Lists_are_equal_when_they_hold_the_same_objects_in_the_same_order()
    {
        var a = new SceneObjectData();
        var b = new SceneObjectData();
        BaseObjectList first = new SceneObjectsList();
        BaseObjectList second = new SceneObjectsList();
        first.ItemArray.AddRange([a, b]);
        second.ItemArray.AddRange([a, b]);

        Assert.True(first == second);
        Assert.True(first.Equals(second));
        Assert.True(first.Equals((object)second));
        Assert.False(first.Equals("not a list"));
        Assert.False(first == null);

        // Order counts, and so does which object is held: a new SceneObjectData in place of b
        // makes the lists differ, though both were created alike.
        second.ItemArray.Reverse();
        Assert.True(first != second);
        second.ItemArray.Reverse();
        second.ItemArray[1] = new SceneObjectData();
        Assert.True(first != second);
    }

    [Fact]
    public void The_indexer_gives_scene_objects_only_and_replaces_existing_items_only()
    {
        var list = new SceneObjectsList("1:name=a");
        list.ItemArray.Add(new ObjectData { Name = "plain" });
        var replacement = new SceneObjectData { Name = "b" };

        // A base ObjectData still counts as an item, but the indexer gives null for it.
        Assert.Null(list[1]);
        // Index 2 is one past the end, so the setter ignores it instead of appending.
        list[2] = replacement;
        Assert.Equal(2, list.Count);
        list[1] = replacement;
        Assert.Same(replacement, list[1]);
    }
}
