/*
 * Feeds mutated service answers to the app's readers and touches the values a screen would use.
 * Each test hands FuzzRun a group of seeds from DemoAnswers and a callback, which turns the bytes
 * into text, parses it and reads the results into discards. No value is compared, since a mutated
 * answer has no expected content; what matters is that the readers get through it. Seeds are
 * grouped by kind so that a reader mostly meets its own shape of answer, slightly damaged.
 */
using Lanqi.App.Catalogue;
using Lanqi.App.Session;
using Lanqi.Engine.Platform;
using Xunit.Abstractions;

namespace Lanqi.App.Tests.Fuzz;

/// <summary>The readers of service answers, fed mutated variants of the demo service's real answers.</summary>
[Trait("Category", "fuzz")]
public sealed class AnswerReaderFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The first use blocks while the demo service is queried; later uses get the same set.
    /// </summary>
    private static DemoAnswerSet Answers => DemoAnswers.Get();

    /// <summary>Everything a screen may ask of a tree: keys, elements and every conversion, to a bounded depth.</summary>
    internal static void Walk(JNode node, int depth = 0)
    {
        // Building the tuple runs each conversion on the node whatever its kind, for example a
        // number read from an object.
        _ = (node.AsString, node.AsDouble, node.AsFloat, node.AsInt, node.AsLong, node.AsBool, node.ToJson(), node.IsText("0"));
        // The depth is checked after the conversions, so nodes at depth 81 are still read but
        // their children are not. The limit keeps deeply nested input from exhausting the stack,
        // which .NET code cannot catch.
        if (depth > 80) return;
        foreach (var key in node.Keys) Walk(node[key], depth + 1);
        foreach (var element in node.Elements) Walk(element, depth + 1);
        // Probes just outside the valid range: below the first index, at Count and at a missing
        // key.
        _ = node[-1].IsNull && node["absent"].IsNull && node[node.Count].IsNull;
    }

    [Fact]
    public void The_envelope_and_the_tree_reader()
    {
        FuzzRun.Run(output, "envelope", Answers.All, json: true, bytes =>
        {
            var text = FuzzRun.Text(bytes);
            // Parse may give null for unreadable text, hence the null-conditional reads. The typed
            // parses below also meet answers whose data has quite another shape.
            var envelope = ChooseClass.Parse(text);
            _ = (envelope?.code, envelope?.message, envelope?.success, envelope?.exception);
            _ = ChooseClass<JNode>.Parse(text);
            _ = ChooseClass<List<ClassTypeData>>.Parse(text);
            Walk(JNode.Parse(text));
        });
    }

    [Fact]
    public void The_dictionary_answer()
    {
        FuzzRun.Run(output, "dictionary", [.. Answers.Dictionary, .. Answers.AssessmentDictionary], json: true, bytes =>
        {
            var text = FuzzRun.Text(bytes);
            // Damaged or refused envelopes stop here, and a null one fails the pattern too, so
            // only successful answers reach the version decision.
            if (ChooseClass.Parse(text) is not { success: true }) return;
            var data = JNode.Parse(text)["data"];
            foreach (var platform in new[] { PlatformKind.IOS, PlatformKind.Android, PlatformKind.Other })
                _ = VersionGate.Decide(data, platform, "1.0.0");
            foreach (var entry in data.Elements) _ = (entry["lable"].AsString, entry["code"].AsInt);
        });
    }

    [Fact]
    public void The_class_lists()
    {
        FuzzRun.Run(output, "class-lists", Answers.ClassLists, json: true, bytes =>
        {
            var records = ClassLists.Records(FuzzRun.Text(bytes));
            // Null means there is no usable list, and the input ends here.
            if (records == null) return;
            foreach (var record in records)
            {
                var data = record.To<ClassTypeData>();
                _ = (data?.name, data?.coverUrl, data?.price, data?.isHave);
                // The label and price are taken from the raw record, so they are exercised even
                // when the typed conversion above gives null.
                _ = BuyCourse.KeyLabelFor(record) + BuyCourse.PriceText(record);
                _ = MyCourse.DateLine(record["startTime"].AsString, record["endTime"].AsString);
            }
        });
    }

    [Fact]
    public void The_courseware_records_and_their_content_lists()
    {
        FuzzRun.Run(output, "courseware-records", Answers.Coursewares, json: true, bytes =>
        {
            var data = JNode.Parse(FuzzRun.Text(bytes))["data"];
            // There is no success check here, so records are read even under a damaged envelope.
            foreach (var node in data.Elements)
            {
                var record = CoursewareRecord.Read(node, out var content);
                _ = (record.type, record.correctTimes, record.duration, content.StartRemarksText, content.StartRemarksExist);
                // Each key is read as every list type, whatever it really holds, to exercise
                // mismatches such as points read from a list of texts.
                foreach (var key in content.Data.Keys)
                    _ = (content.Strings(key), content.Ints(key), content.Bools(key), content.StringLists(key), content.Points(key));
            }
        });
    }

    [Fact]
    public void The_record_page()
    {
        FuzzRun.Run(output, "record-page", Answers.RecordPages, json: true, bytes =>
        {
            var text = FuzzRun.Text(bytes);
            if (ChooseClass.Parse(text) is not { success: true }) return;
            var data = JNode.Parse(text)["data"];
            _ = (data["pageCount"].AsInt, data["total"].AsLong);
            foreach (var row in data["records"].Elements)
            {
                _ = (row["startTime"].AsString, row["endTime"].AsString, row["queryClassName"].AsString, row["accuracy"].AsFloat);
                // Starts again at depth 0, so each row gets the full depth allowance.
                Walk(row);
            }
        });
    }
}
