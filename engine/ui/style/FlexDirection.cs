/*
 * Keyword values for the flex main axis; Column is the zero value.
 */
namespace Engine.UI;

public enum FlexDirection { Column, ColumnReverse, Row, RowReverse }
