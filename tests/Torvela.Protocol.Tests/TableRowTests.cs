/*
 * Loads small pipe-separated tables and checks that columns land in the right fields, that a bad
 * line is reported by table and line number, and that categories map to slots. The two row types
 * share TableText.Load, each passing its own column count and read function.
 */
namespace Torvela.Protocol.Tests;

public class TableRowTests
{
    private const string Header = "header\r\n";

    [Fact]
    public void A_category_line_reads_each_column_into_its_own_field()
    {
        var rows = TableText.Load(Header + "4|Top|back|front|1|5\r\n", "CAT", CategoryRow.FieldCount, CategoryRow.Read);
        Assert.Equal(new CategoryRow(4, "Top", "back", "front", 1, 5), Assert.Single(rows));
    }

    [Fact]
    public void A_job_line_reads_each_column_into_its_own_field()
    {
        var rows = TableText.Load(Header + "2|카페|Cafe|pic|ani|5|40|30|준호|Junho|face|100|안녕|Hello|818\r\n", "ALB", JobRow.FieldCount, JobRow.Read);
        Assert.Equal(new JobRow(2, "카페", "Cafe", "pic", "ani", 5, 40, 30, "준호", "Junho", "face", 100, "안녕", "Hello", 818), Assert.Single(rows));
    }

    [Theory]
    [InlineData("CAT", "4|Top|back|front|x|5")]                                  // isShow
    [InlineData("CAT", "4|Top|back|front|1")]                                    // a column short
    [InlineData("ALB", "2|a|b|c|d|5|40|30|e|f|g|lots|h|i|818")]                  // the boy's love points
    [InlineData("ALB", "2|a|b|c|d|5|40|30|e|f|g|100|h|i")]                       // no reward item
    public void A_line_that_does_not_read_names_its_table_and_line(string table, string line)
    {
        var text = Header + "1|a|b|c|1|2|3|4|e|f|g|5|h|i|6\r\n" + line + "\r\n";
        var e = Assert.Throws<FormatException>(() =>
        {
            if (table == "CAT") TableText.Load(text, table, CategoryRow.FieldCount, CategoryRow.Read);
            else TableText.Load(text, table, JobRow.FieldCount, JobRow.Read);
        });
        Assert.StartsWith($"{table}: line 3", e.Message);
    }

    [Fact]
    public void The_first_category_of_a_number_gives_its_slot()
    {
        CategoryRow Category(int slot, int number) => new(slot, "", "", "", 1, number);
        // Number 3 occurs with slots 2 and 7, and the earlier one wins. The null entry must be
        // passed over.
        var slots = CategoryRow.SlotsByCategory([Category(2, 3), null, Category(1, 2), Category(7, 3)]);
        Assert.Equal(new Dictionary<int, int> { [3] = 2, [2] = 1 }, slots);
    }
}
